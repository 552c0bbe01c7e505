using Brickfall.Phone.AdNetworks;

namespace Brickfall.Tests.Phone.AdNetworks;

/// <summary>
/// The placement state machine that Unity Ads and Vungle share, case by case: what is asked of it at which second on
/// the sandbox clock, and where it stands and how many fills it has asked for at which second.
/// </summary>
public class SandboxPlacementTests
{
    private const string Network = "testnet";
    private const string Placement = "reward-1";
    private const double InitializeSeconds = 0.4;
    private const double Latency = 0.5;

    private sealed record Step(double At, string Action);

    private sealed record Check(double At, PlacementState State, int Requests);

    private sealed record Case(PlacementRetry Retry, bool[] Fills, Step[] Steps, Check[] Checks);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a load asked while initialising waits for the end of it"] = new(PlacementRetry.Scheduled, [true],
            [new(0, "initialise"), new(0.1, "load when initialised")],
            [new(0.3, PlacementState.Idle, 0), new(0.5, PlacementState.Loading, 1), new(1, PlacementState.Ready, 1)]),
        ["a loaded placement stays loaded and asks for nothing more"] = new(PlacementRetry.Scheduled, [true],
            [new(0, "initialise"), new(1, "load"), new(2, "load"), new(40, "load if due")],
            [new(1.2, PlacementState.Loading, 1), new(1.6, PlacementState.Ready, 1), new(45, PlacementState.Ready, 1)]),
        ["a failed load is tried again by itself 30 s after the failure"] = new(PlacementRetry.Scheduled, [false, true],
            [new(0, "initialise"), new(1, "load")],
            [new(1.6, PlacementState.Failed, 1), new(31.4, PlacementState.Failed, 1), new(31.7, PlacementState.Loading, 2), new(32.4, PlacementState.Ready, 2)]),
        ["a failed load is tried again when asked, once 30 s have passed"] = new(PlacementRetry.WhenAsked, [false, true],
            [new(0, "initialise"), new(1, "load if due"), new(10, "load if due"), new(31.4, "load if due"), new(31.7, "load if due")],
            [new(1.6, PlacementState.Failed, 1), new(31.5, PlacementState.Failed, 1), new(31.8, PlacementState.Loading, 2), new(32.4, PlacementState.Ready, 2)]),
        ["a failed load asked for again at once loads at once"] = new(PlacementRetry.Scheduled, [false, true],
            [new(0, "initialise"), new(1, "load"), new(2, "load")],
            [new(1.6, PlacementState.Failed, 1), new(2.1, PlacementState.Loading, 2), new(2.6, PlacementState.Ready, 2), new(40, PlacementState.Ready, 2)]),
        ["a shown placement asks for nothing until the show ends, then loads again"] = new(PlacementRetry.WhenAsked, [true, true],
            [new(0, "initialise"), new(1, "load if due"), new(2, "take"), new(3, "load if due"), new(3, "load"), new(5, "end show")],
            [new(2.1, PlacementState.Showing, 1), new(4.9, PlacementState.Showing, 1), new(5.1, PlacementState.Loading, 2), new(5.7, PlacementState.Ready, 2)]),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_placement_moves_through_its_states_as_the_case_says(string name)
    {
        var c = Cases[name];
        using var s = new AdNetworkSandbox();
        foreach (var filled in c.Fills)
            s.Fills.Then(Network, AdKind.RewardedVideo, filled
                ? ScriptedAdOutcome.Filled(SampleAdFills.Fill("admob", AdKind.RewardedVideo), Latency)
                : ScriptedAdOutcome.NoFill("No fill", Latency));
        var placements = new SandboxPlacements(Network, c.Retry);
        var placement = placements.Of(Placement);
        AdFill? taken = null;

        var timeline = c.Steps.Select(st => (st.At, Step: (Step?)st, Check: (Check?)null))
            .Concat(c.Checks.Select(ch => (ch.At, Step: (Step?)null, Check: (Check?)ch)))
            .OrderBy(e => e.At).ToList();
        foreach (var (at, step, check) in timeline)
        {
            if (at > AdSandbox.Scheduler.Now) s.RunFor(at - AdSandbox.Scheduler.Now);
            if (step is not null)
            {
                switch (step.Action)
                {
                    case "initialise": Assert.True(placements.Initialize(InitializeSeconds)); break;
                    case "load when initialised": placements.LoadWhenInitialized(Placement); break;
                    case "load": placement.Load(); break;
                    case "load if due": placement.LoadIfDue(); break;
                    case "take": taken = placement.Take(); break;
                    case "end show": placement.EndShow(); break;
                    default: throw new ArgumentException(step.Action);
                }
            }
            if (check is not null)
                Assert.Equal((check.At, check.State, check.Requests), (check.At, placement.State, s.Fills.Requests.Count));
        }
        if (c.Steps.Any(st => st.Action == "take")) Assert.NotNull(taken);
        Assert.All(s.Fills.Requests, r => Assert.Equal(new AdFillRequest(Network, AdKind.RewardedVideo, Placement), r));
    }

    [Fact]
    public void A_network_initialises_once_and_forgets_its_placements_when_reset()
    {
        using var s = new AdNetworkSandbox();
        var placements = new SandboxPlacements(Network, PlacementRetry.Scheduled);
        var initialised = 0;
        Assert.True(placements.Initialize(InitializeSeconds, () => initialised++));
        Assert.False(placements.Initialize(InitializeSeconds, () => initialised++));
        s.RunFor(1);
        Assert.False(placements.Initialize(InitializeSeconds, () => initialised++));
        Assert.Equal(1, initialised);
        Assert.True(placements.IsInitialized);
        var before = placements.Of(Placement);
        Assert.Same(before, placements.Find(Placement));

        placements.Reset();
        Assert.False(placements.IsInitialized);
        Assert.Null(placements.Find(Placement));
        Assert.NotSame(before, placements.Of(Placement));
    }
}
