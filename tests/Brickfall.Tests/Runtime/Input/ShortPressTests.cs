using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime.Input;

/// <summary>Every press and release a backend reports reaches the game in order, one per frame, however short.</summary>
public class ShortPressTests
{
    private static string Frame(InputState s) =>
        (s.PointerPressedThisFrame ? "down" : s.PointerReleasedThisFrame ? "up" : s.PointerHeld ? "held" : "-") + "@" + s.PointerPosition.X;

    /// <summary>Each frame: the states queued as "x:held" (h) or "x:free" (f), the last one being the frame's own report.</summary>
    [Theory]
    [InlineData("1f", "-@1")]
    [InlineData("1h", "down@1")]
    // press and release between two frames: down this frame, up the next
    [InlineData("1h 1f | 1f | 1f", "down@1 up@1 -@1")]
    // press, move and release between two frames: the press where it started, the release where it ended
    [InlineData("1h 5h 5f | 5f | 5f", "down@1 up@5 -@5")]
    // a second quick tap while the first one's release still waits
    [InlineData("1h 1f | 2h 2f | 2f | 2f | 2f", "down@1 up@1 down@2 up@2 -@2")]
    // a release and a new press between two frames while held
    [InlineData("1h | 1f 1h | 1h | 1h", "down@1 up@1 down@1 held@1")]
    // moves with no edge between them are one move; nothing waits behind them
    [InlineData("1h | 2h 3h | 4h", "down@1 held@3 held@4")]
    public void Presses_and_releases_inside_one_frame_reach_the_game_one_frame_after_the_other(string frames, string seen)
    {
        var state = new InputState();
        var shown = new List<string>();
        foreach (var frame in frames.Split(" | "))
        {
            var steps = frame.Split(' ');
            foreach (var step in steps[..^1]) state.QueuePointer(new Vector2(float.Parse(step[..^1]), 0), step[^1] == 'h');
            state.SetPointer(new Vector2(float.Parse(steps[^1][..^1]), 0), steps[^1][^1] == 'h');
            shown.Add(Frame(state));
            state.EndFrame();
        }

        Assert.Equal(seen.Split(' '), shown);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_the_button()
    {
        using var t = new TestEngine();
        new GameObject("camera").AddComponent<Camera>();
        var canvas = new GameObject("canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var go = new GameObject("button", rect: true, canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(200, 100);
        go.AddComponent<Image>();
        var clicks = 0;
        go.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        for (var i = 0; i < 10; i++) t.Input.QuickTap(360, 640);
        t.Frames(25);

        Assert.Equal(10, clicks);
    }

    [Fact]
    public void An_aim_shorter_than_a_frame_fires_the_turn_where_it_pointed()
    {
        using var g = new GameFixture();
        var from = new Vector2(360, 500);

        g.Input.QuickDrag(from, from + new Vector2(-150, 150));
        g.Frames(8);

        var velocity = Assert.IsType<Brickfall.Gameplay.NewBall>(g.Player.mShootedBalls.FirstOrDefault()).mRigibody!.Velocity;
        Assert.Equal(135f, MathF.Atan2(velocity.Y, velocity.X) * 180f / MathF.PI, 1f);
    }
}
