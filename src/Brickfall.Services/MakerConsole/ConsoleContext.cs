using System.Text.Json;
using System.Text.Json.Nodes;
using Brickfall.Services.Analytics;
using Brickfall.Services.Experiments;
using Brickfall.Services.Faults;
using Brickfall.Services.Routes;

namespace Brickfall.Services.MakerConsole;

/// <summary>What the console reads and changes: the access rule, the store, the fault table and the content folder.</summary>
public sealed class ConsoleContext(ConsoleAccess access, IAnalyticsStore store, FaultTable faults, ContentFolder content, Action<string> log, TimeProvider clock)
{
    public ConsoleAccess Access { get; } = access;
    public IAnalyticsStore Store { get; } = store;
    public FaultTable Faults { get; } = faults;
    public ContentEdits Edits { get; } = new(content, log);
    public Action<string> Log { get; } = log;
    public ExperimentBook Experiments { get; init; } = new(new MemoryExperimentStore(), clock, log);

    public DateOnly Today() => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    public JsonNode? Parameters() => Read(ParameterRoutes.DocumentFile);

    public JsonNode? Networks() => Read(AdRoutes.NetworksFile);

    private JsonNode? Read(string relative)
    {
        var path = content.Resolve(relative);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path));
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
