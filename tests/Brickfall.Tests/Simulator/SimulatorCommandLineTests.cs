using Brickfall.Simulator;

namespace Brickfall.Tests.Simulator;

public sealed class SimulatorCommandLineTests
{
    [Fact]
    public void TheOptionsSetTheRunAndTheDefaultsAreTheDemoPopulation()
    {
        var s = SimulatorCommandLine.Parse(["--players", "6", "--days", "3", "--seed", "-4", "--last-day", "2026-12-20",
            "--session-seconds", "30-60", "--parallel", "2", "--threads", "5", "--store", "duckdb", "--out", "/tmp/sim-x"])!;
        var defaults = SimulatorCommandLine.Parse([])!;

        Assert.Equal((6, 3, -4, new DateOnly(2026, 12, 20), 30, 60, 2, 5, "duckdb", "/tmp/sim-x"),
            (s.Players, s.Days, s.Seed, s.LastDay, s.MinSessionSeconds, s.MaxSessionSeconds, s.PlayersAtOnce, s.Threads, s.Store, s.OutputFolder));
        Assert.Equal(new DateOnly(2026, 12, 18), s.FirstDay);
        Assert.Null(s.ServicesUrl);
        Assert.Equal((200, 14, 1, Environment.ProcessorCount), (defaults.Players, defaults.Days, defaults.Seed, defaults.Threads));
        // Sessions in this process wait for the network without a thread, so more of them than threads are in flight;
        // game processes, one per thread.
        Assert.Equal((4 * Environment.ProcessorCount, Environment.ProcessorCount),
            (defaults.PlayersAtOnce, (defaults with { OneProcessPerSession = true }).PlayersAtOnce));
        Assert.Equal("http://127.0.0.1:8080", SimulatorCommandLine.Parse(["--services", "http://127.0.0.1:8080/"])!.ServicesUrl);
        Assert.Null(SimulatorCommandLine.Parse(["--help"]));
        Assert.False(defaults.OneProcessPerSession);
        Assert.True(SimulatorCommandLine.Parse(["--players", "3", "--processes", "--seed", "2"]) is { OneProcessPerSession: true, Players: 3, Seed: 2 });
        Assert.Equal("sim-s1-p200-d14-to20261220-len120-300-admob-fill-0.2",
            SimulatorCommandLine.Parse(["--last-day", "2026-12-20", "--label", "admob-fill-0.2"])!.RunTag);
    }

    [Theory]
    [InlineData("unknown argument '--fast'", "--fast", "1")]
    [InlineData("--players needs a value", "--players")]
    [InlineData("--players wants at least 1", "--players", "0")]
    [InlineData("--threads wants at least 1", "--threads", "0")]
    [InlineData("--days wants a whole number", "--days", "two")]
    [InlineData("--last-day wants a day as YYYY-MM-DD", "--last-day", "20/12/2026")]
    [InlineData("--session-seconds wants A no larger than B", "--session-seconds", "90-30")]
    [InlineData("--session-seconds wants A-B", "--session-seconds", "60")]
    [InlineData("--services wants an http(s) URL", "--services", "ftp://127.0.0.1")]
    [InlineData("--store is for the run's own services", "--services", "http://127.0.0.1:1", "--store", "duckdb")]
    [InlineData("--label wants 1 to 40 letters", "--label", "fill rate")]
    [InlineData("--label wants 1 to 40 letters", "--label", "")]
    public void BadCommandLinesAreRejectedWithAReason(string reason, params string[] args)
    {
        var e = Assert.Throws<SimulationException>(() => SimulatorCommandLine.Parse(args));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
