/*
 * Checks that a RunLocal value belongs to the run in which it is set: a RunScope opens a fresh
 * run, Dispose returns to the one around it, and the root keeps the initial value. The tests share
 * the static Name and tell runs apart by what it reads in each. They also cover how a run flows
 * into threads and tasks, the teardown actions registered with RunContext, and what the engine and
 * HttpTransport show when a scope is opened inside another run.
 */
using Brickfall.Runtime;
using Brickfall.Runtime.Network;
using Brickfall.Tests.Support;
using Microsoft.AspNetCore.Http;
using HttpRequest = Brickfall.Runtime.Network.HttpRequest;

namespace Brickfall.Tests.Runtime.Run;

public sealed class RunScopeTests
{
    private static readonly RunLocal<string> Name = new("RunScopeTests.Name", "initial");

    [Fact]
    public void A_scope_starts_from_the_initial_values_and_gives_the_outer_ones_back_when_it_ends()
    {
        using var outer = new RunScope("outer");
        Name.Value = "outer";
        using (var inner = new RunScope("inner"))
        {
            Assert.Same(inner.Context, RunContext.Current);
            Assert.Equal("initial", Name.Value);
            Name.Value = "inner";
            Assert.Equal("outer", Name.In(outer.Context));
        }

        Assert.Same(outer.Context, RunContext.Current);
        Assert.Equal("outer", Name.Value);
        Assert.Equal("initial", Name.In(RunContext.Root));
    }

    [Fact]
    public void Outside_every_scope_a_write_is_refused_in_this_assembly()
    {
        Assert.True(RunContext.Current.IsRoot);
        var e = Assert.Throws<InvalidOperationException>(() => Name.Value = "leak");
        Assert.Contains("RunScopeTests.Name", e.Message, StringComparison.Ordinal);
        Assert.Equal("initial", Name.Value);
    }

    [Fact]
    public async Task The_run_flows_into_tasks_threads_and_timers_it_starts_but_not_into_threads_started_without_it()
    {
        using var run = new RunScope();
        Name.Value = "mine";

        Assert.Equal("mine", await Task.Run(() => Name.Value));
        Assert.Equal("mine", OnThread(t => t.Start()));
        var fromTimer = new TaskCompletionSource<string>();
        using (new Timer(_ => fromTimer.TrySetResult(Name.Value), null, 1, Timeout.Infinite))
            Assert.Equal("mine", await fromTimer.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        // UnsafeStart does not carry the execution context over, so the thread finds itself at the
        // root and reads the initial value; Start, Task.Run and Timer do carry it.
        Assert.Equal("initial", OnThread(t => t.UnsafeStart()));

        // What a callback on such a thread does: it enters the run it was set up in.
        var taken = run.Context;
        string? entered = null;
        var bare = new Thread(() => taken.Run(() => entered = Name.Value));
        bare.UnsafeStart();
        Assert.True(bare.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal("mine", entered);
    }

    private static string OnThread(Action<Thread> start)
    {
        string? value = null;
        var thread = new Thread(() => value = Name.Value);
        start(thread);
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        return value!;
    }

    [Fact]
    public async Task Two_runs_side_by_side_never_see_each_others_values()
    {
        async Task<IReadOnlyList<string>> Run(string name)
        {
            // Yields first so that Run returns to its caller before opening its scope, and both
            // loops can overlap.
            await Task.Yield();
            using var scope = new RunScope(name);
            var seenHere = new List<string>();
            for (var i = 0; i < 200; i++)
            {
                Name.Value = $"{name} {i}";
                // Gives the other run a chance to write Name between this write and the read,
                // which may also happen on another thread.
                await Task.Yield();
                seenHere.Add(Name.Value);
            }
            return seenHere;
        }

        var runs = await Task.WhenAll(Run("a"), Run("b"));

        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"a {i}"), runs[0]);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"b {i}"), runs[1]);
    }

    [Fact]
    public void Teardown_runs_last_registered_first_in_the_run_and_every_action_runs_even_when_one_fails()
    {
        var order = new List<string>();
        var scope = new RunScope();
        Name.Value = "ending";
        // Registered first, so run last, after the failing action. Reading Name here shows that
        // the run is still the current one during teardown.
        RunContext.OnTeardown(() => order.Add("log closed in " + Name.Value));
        RunContext.OnTeardown(() => throw new IOException("disk gone"));
        RunContext.OnTeardown(() => order.Add("analytics stopped"));

        var e = Assert.Throws<AggregateException>(scope.Dispose);

        Assert.IsType<IOException>(Assert.Single(e.InnerExceptions));
        Assert.Equal(["analytics stopped", "log closed in ending"], order);
        Assert.True(RunContext.Current.IsRoot);
        // A second Dispose must do nothing: no exception comes and the count stays at 2.
        scope.Dispose();
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_scope_opened_inside_a_frame_sees_its_own_values_and_the_frame_its_own_again_after_it()
    {
        using var test = new TestEngine();
        // Accepted because TestEngine has opened a run of its own; at the root this write would
        // throw.
        Name.Value = "frame";
        var seenInFrame = new List<string>();
        test.Engine.MainThread.Post(() =>
        {
            seenInFrame.Add(Name.Value);
            // The run's values start afresh, yet there is still a current engine inside the inner
            // scope.
            using (new RunScope()) seenInFrame.Add(Name.Value + " " + Engine.HasCurrent);
            seenInFrame.Add(Name.Value + " " + (Engine.Current == test.Engine));
        });

        test.Frame();

        Assert.Equal(["frame", "initial True", "frame True"], seenInFrame);
    }

    [Fact]
    public void A_runs_transfer_count_holds_only_its_own_transfers()
    {
        var release = new TaskCompletionSource();
        using var server = new HostileServer(async context =>
        {
            // Holds the answer back until release is set, so the transfer is still in flight for
            // the counts below.
            await release.Task.WaitAsync(TimeSpan.FromSeconds(30));
            await context.Response.WriteAsync("late");
        });
        using var slow = new TestEngine();
        var done = false;
        new HttpRequest(server.BaseUrl + "/slow", _ => done = true).Send(slow.Engine.MainThread);
        Assert.Equal(1, HttpTransport.InFlight);

        using (new RunScope())
        {
            Assert.Equal(0, HttpTransport.InFlight);
            Assert.True(HttpTransport.WaitUntilIdle(TimeSpan.Zero));
        }

        release.SetResult();
        Assert.True(HttpTransport.WaitUntilIdle(TimeSpan.FromSeconds(30)));
        // The end of the transfer does not itself call the callback; that comes through the
        // engine's main thread, in a frame.
        slow.Frame();
        Assert.True(done);
    }
}
