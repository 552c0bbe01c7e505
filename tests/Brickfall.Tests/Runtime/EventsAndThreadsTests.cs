/*
 * Covers four engine services: named events, work handed to the frame loop from another thread,
 * the filter in front of opening links, and the seeded random source. Two of them are reached
 * through static members, so the link test puts the earlier UrlOpener back and the random test
 * sets its own seed before drawing.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class EventsAndThreadsTests
{
    [Fact]
    public void Named_events_reach_their_listeners_with_or_without_an_argument()
    {
        using var t = new TestEngine();
        var events = t.Engine.Events;
        var plain = 0;
        string? got = null;
        // Kept in a variable so that RemoveListener is given the same delegate that was added.
        Action onPlain = () => plain++;
        events.AddListener("PLAIN", onPlain);
        events.AddListener<string>("WITH_ARG", s => got = s);

        events.Broadcast("PLAIN");
        events.Broadcast("WITH_ARG", "icon");
        // Nobody listens to this name, and the broadcast must still pass without an exception.
        events.Broadcast("NOBODY");
        events.RemoveListener("PLAIN", onPlain);
        events.Broadcast("PLAIN");

        Assert.Equal(1, plain);
        Assert.Equal("icon", got);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_frame_loop_thread()
    {
        using var t = new TestEngine();
        var mainId = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var worker = new Thread(() => t.Engine.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Join makes sure the work has been posted before the check. If ranOn is still null then,
        // Post did not run it on the worker, and it has to wait for the frame.
        worker.Join();
        Assert.Null(ranOn);
        t.Frame();
        Assert.Equal(mainId, ranOn);
    }

    [Theory]
    [InlineData("https://example.com/x", true)]
    [InlineData("http://example.com", true)]
    [InlineData("market://details?id=com.brickfall.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData("rm -rf /", false)]
    public void Only_web_and_store_links_reach_the_system(string url, bool allowed)
    {
        using var t = new TestEngine();
        var opened = new List<string>();
        // The opener is static and outlives the test, so the finally block restores it even when
        // an assertion fails.
        var before = Application.UrlOpener;
        Application.UrlOpener = new RecordingOpener(opened);
        try
        {
            Assert.Equal(allowed, Application.OpenURL(url));
            // A refused link must not reach the opener at all, besides returning false.
            Assert.Equal(allowed ? new[] { url } : [], opened);
        }
        finally { Application.UrlOpener = before; }
    }

    [Fact]
    public void The_seeded_random_source_repeats_and_keeps_the_upper_bound_out()
    {
        using var run = new TestRun();
        EngineRandom.InitState(5);
        var a = Enumerable.Range(0, 200).Select(_ => EngineRandom.Range(0, 7)).ToArray();
        EngineRandom.InitState(5);
        var b = Enumerable.Range(0, 200).Select(_ => EngineRandom.Range(0, 7)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, n => Assert.InRange(n, 0, 6));
        // Shows that the top value 6 does come up, which the range check alone would not. The
        // fixed seed makes the draws the same on every run.
        Assert.Contains(6, a);
    }

    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public void Open(string url) => opened.Add(url);
    }
}
