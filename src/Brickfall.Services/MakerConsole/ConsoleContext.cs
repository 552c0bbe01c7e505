using Brickfall.Services.Analytics;
using Brickfall.Services.Experiments;
using Brickfall.Services.Faults;
using Brickfall.Services.Settings;

namespace Brickfall.Services.MakerConsole;

/// <summary>What the console reads and changes: the access rule, the store, the faults and the maker's settings.</summary>
public sealed class ConsoleContext(ConsoleAccess access, IAnalyticsStore store, FaultTable faults, MakerFaults makerFaults,
    MakerSettings settings, AdNetworkTable networks, ParameterDocument parameters, Action<string> log, TimeProvider clock)
{
    public ConsoleAccess Access { get; } = access;
    public IAnalyticsStore Store { get; } = store;
    public FaultTable Faults { get; } = faults;
    public MakerFaults MakerFaults { get; } = makerFaults;
    public MakerSettings Settings { get; } = settings;
    public AdNetworkTable Networks { get; } = networks;
    public ParameterDocument Parameters { get; } = parameters;
    public ConsoleChanges Changes { get; } = new(settings, networks, parameters, log);
    public Action<string> Log { get; } = log;
    public ExperimentBook Experiments { get; init; } = new(new MemoryExperimentStore(), clock, log);

    public DateOnly Today() => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
}
