/*
 * Runs the loading scene frame by frame and checks when the main scene load starts and which
 * percentages the label shows on the way. Each test builds a ServicesFixture, optionally with a
 * fault that silences the gate's request, and passes it to Launch, whose constructor does the
 * whole run and leaves its measurements in fields. The tests then compare those fields with each
 * other, with the log and with the WatchDog singleton.
 */
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.Services.Faults;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI;

public sealed class LoadingSceneTests
{
    /// <summary>One launch into the loading scene, with a bare stand-in for the main scene that notes when it is built.</summary>
    private sealed class Launch
    {
        public int? NinetyFrame, LoadStartFrame, MainBuiltFrame;
        public long LoadStartSteps;
        public string? LabelAtSwitch;
        public readonly List<string> Shown = new();

        /// <summary>
        /// Plays the launch until the main scene is built, or for 400 frames at most;
        /// MainBuiltFrame stays null if the limit is reached.
        /// </summary>
        public Launch(ServicesFixture f)
        {
            var engine = f.Engine;
            LoadingScene.Register(engine);
            void OnLog(LogLevel _, string line)
            {
                // The first zero-progress line marks the start of the load; the null check keeps a
                // repeat from moving the mark.
                if (line != "result.progress: 0, progress: 0" || LoadStartFrame is not null) return;
                LoadStartFrame = engine.FrameCount;
                LoadStartSteps = engine.FixedStepCount;
            }
            Debug.MessageLogged += OnLog;
            engine.SceneManager.LoadSceneNow(LoadingScene.Name);
            var label = engine.FindObjectOfType<UILoadingScene>()!.uiLoading!;
            // Registered after the loading scene is up because the factory reads that scene's
            // label, to catch its text at the moment of the switch.
            engine.SceneManager.Register(UILoadingScene.MainSceneName, () =>
            {
                MainBuiltFrame = engine.FrameCount;
                LabelAtSwitch = label.Content;
                new GameObject("Main");
            });
            for (var i = 0; i < 400 && MainBuiltFrame is null; i++)
            {
                f.Test.Frame();
                // Samples the label after each frame and keeps changes only, so a text replaced
                // within the same frame leaves no entry.
                if (Shown.Count == 0 || Shown[^1] != label.Content) Shown.Add(label.Content);
                if (label.Content == "90%" && NinetyFrame is null) NinetyFrame = engine.FrameCount;
            }
            // The event outlives this launch, so the handler is removed before another launch can
            // feed it lines.
            Debug.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void A_gate_answering_before_90_percent_adds_no_wait_and_100_percent_shows_before_the_switch()
    {
        using var f = new ServicesFixture();
        var launch = new Launch(f);

        Assert.True(WatchDog.Instance!.isInit);
        // 90% stays up for its frame; the load starts in the very next one.
        Assert.Equal(launch.NinetyFrame + 1, launch.LoadStartFrame);
        Assert.Equal("100%", launch.LabelAtSwitch);
        Assert.Equal(Enumerable.Range(1, 90).Select(i => i + "%"), launch.Shown.Take(90));
        Assert.Contains("100%", launch.Shown);
        Assert.Equal(1, f.Logged("Load MainScene Complete!"));
        Assert.Equal(UILoadingScene.MainSceneName, f.Engine.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_silent_gate_delays_the_load_by_exactly_50_physics_steps()
    {
        long answeredSteps;
        // The baseline run is disposed before the second fixture is made. Its step count covers
        // the normal climb to 90%, so the difference of 50 is the gate's wait alone.
        using (var answered = new ServicesFixture()) answeredSteps = new Launch(answered).LoadStartSteps;

        using var f = new ServicesFixture();
        f.Faults.Add(new FaultRule { Path = "/watch/cat.php", Drop = true });
        var launch = new Launch(f);

        Assert.False(WatchDog.Instance!.isInit);
        Assert.Equal(answeredSteps + 50, launch.LoadStartSteps);
        Assert.Equal("100%", launch.LabelAtSwitch);
        Assert.NotNull(launch.MainBuiltFrame);
    }

    [Fact]
    public void The_main_scene_loads_while_the_percentage_moves_on_from_90_and_the_gate_singleton_survives()
    {
        using var f = new ServicesFixture();
        var gate = WatchDog.Instance;
        var launch = new Launch(f);

        var progressLines = f.Test.Log.Where(l => l.Message.StartsWith("result.progress: ", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.Equal(["result.progress: 0, progress: 0", "result.progress: 0.3, progress: 3.0000002", "result.progress: 0.6, progress: 6.0000005", "result.progress: 0.9, progress: 9"], progressLines);
        // The label adds the logged progress to 90, so 3.0000002 shows as 93%. After 96% the next
        // sampled text is 100%; no 99% is seen at a frame's end.
        Assert.Equal(["90%", "93%", "96%", "100%"], launch.Shown.SkipWhile(s => s != "90%"));
        Assert.Same(gate, WatchDog.Instance);
        // A static field can still hold a destroyed object, so being the same reference is not
        // enough.
        Assert.True(gate.IsAlive());
    }
}
