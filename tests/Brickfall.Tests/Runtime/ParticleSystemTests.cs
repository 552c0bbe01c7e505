/*
 * Checks a ParticleSystem from the first frame of a burst to its end: what SceneDrawer collects
 * for it, when Engine.Particles counts it, and what finishing, deactivating or destroying its
 * object does. Burst sets up and plays a system of six particles that live 0.2 to 0.3 seconds, and
 * Draw collects the commands for the engine's present state. A frame is 1/60 second, so the number
 * of frames a test runs decides whether a burst is still alive.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class ParticleSystemTests
{
    private static ParticleSystem Burst(string name, ParticleStopAction stop, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var p = go.AddComponent<ParticleSystem>();
        p.BurstCount = 6;
        p.MinLifetime = 0.2f;
        p.MaxLifetime = 0.3f;
        p.StopAction = stop;
        p.StartColor = new Color(1f, 0.5f, 0.25f, 1f);
        p.Play();
        return p;
    }

    private static List<DrawCommand> Draw(Engine engine)
    {
        var list = new DrawList();
        SceneDrawer.Collect(engine, list);
        return list.Items.ToArray().ToList();
    }

    [Fact]
    public void A_playing_system_is_one_draw_command_whose_particles_sit_where_the_camera_shows_them()
    {
        using var t = new TestEngine();
        var camera = new GameObject("camera").AddComponent<Camera>();
        var p = Burst("burst", ParticleStopAction.None, new Vector3(1f, 2f, 0f));
        t.Frames(1);

        var commands = Draw(t.Engine).Where(c => c.Kind == DrawKind.Particles).ToList();
        Assert.Single(commands);
        Assert.Same(p, commands[0].Particles);
        // A null marks a slot without a live particle; the checks below read Value from every
        // entry, so all slots must be filled.
        var drawn = Enumerable.Range(0, p.ParticleSlots).Select(i => p.TryGetParticle(i, out var c) ? c : (DrawCommand?)null).ToList();
        Assert.Equal(6, drawn.Count(c => c is not null));
        var origin = Camera.ScreenToDraw(camera.WorldToScreenPoint(new Vector3(1f, 2f, 0f)));
        // After one frame every particle is within its top speed times the frame of the origin, faded by less than it started.
        Assert.All(drawn, c =>
        {
            Assert.InRange(Vector2.Distance(origin, c!.Value.Center), 0f, 3f * camera.PixelsPerUnit / 30f);
            // 1/60 second is a twelfth of the shortest life, 0.2 seconds, so the fade from alpha 1
            // has barely begun.
            Assert.InRange(c.Value.Color.A, 0.5f, 1f);
            Assert.Equal(DrawKind.Rect, c.Value.Kind);
        });
        Assert.False(p.TryGetParticle(6, out _));
    }

    [Theory]
    [InlineData(ParticleStopAction.None, true)]
    [InlineData(ParticleStopAction.Disable, false)]
    public void A_finished_burst_draws_nothing_and_leaves_its_object_as_the_stop_action_says(ParticleStopAction stop, bool activeAfter)
    {
        using var t = new TestEngine();
        new GameObject("camera").AddComponent<Camera>();
        var p = Burst("burst", stop, Vector3.Zero);
        // Two frames are 0.03 seconds, short of the 0.2 minimum lifetime; the 30 more below make
        // about 0.53, past the 0.3 maximum.
        t.Frames(2);
        Assert.True(p.IsPlaying);
        Assert.Equal(1, t.Engine.Particles.Count);

        t.Frames(30);
        Assert.False(p.IsPlaying);
        Assert.Equal(activeAfter, p.GameObject.ActiveSelf);
        Assert.DoesNotContain(Draw(t.Engine), c => c.Kind == DrawKind.Particles);
        t.Frames(1);
        Assert.Equal(0, t.Engine.Particles.Count);

        // Active again (or played again), it bursts anew and is advanced again.
        if (activeAfter) p.Play();
        else p.GameObject.SetActive(true);
        t.Frames(1);
        Assert.True(p.IsPlaying);
        Assert.Equal(1, t.Engine.Particles.Count);
    }

    [Fact]
    public void An_inactive_system_stands_still_and_one_destroyed_leaves_the_list()
    {
        using var t = new TestEngine();
        var still = Burst("still", ParticleStopAction.None, Vector3.Zero);
        var gone = Burst("gone", ParticleStopAction.None, Vector3.Zero);
        t.Frames(1);
        still.GameObject.SetActive(false);
        EngineObject.Destroy(gone.GameObject);
        // 60 frames are a whole second, over three times the longest lifetime, so a system that
        // was still being advanced would have finished and IsPlaying would be false.
        t.Frames(60);
        Assert.Equal(0, t.Engine.Particles.Count);
        Assert.True(still.IsPlaying); // frozen mid-burst while inactive
    }
}
