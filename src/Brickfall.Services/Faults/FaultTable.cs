using System.Text.Json;

namespace Brickfall.Services.Faults;

/// <summary>
/// The faults in force, first match wins. Loaded from "faults.json" in the content folder (a JSON array of rules;
/// none when the file is missing) and changeable by tests, in process or through the test API. Thread-safe.
/// </summary>
public sealed class FaultTable
{
    public const string FileName = "faults.json";

    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly object _lock = new();
    private readonly List<(FaultRule Rule, int Hits)> _rules = new();

    // Read without the lock, so requests pay nothing for the table while it is empty.
    private volatile int _count;

    public static FaultTable Load(ContentFolder content)
    {
        var table = new FaultTable();
        var path = content.Resolve(FileName);
        if (path is not null && File.Exists(path))
            table.Set(JsonSerializer.Deserialize<List<FaultRule>>(File.ReadAllText(path), Json) ?? []);
        return table;
    }

    public void Add(FaultRule rule)
    {
        lock (_lock)
        {
            _rules.Add((rule, 0));
            _count = _rules.Count;
        }
    }

    public void Set(IEnumerable<FaultRule> rules)
    {
        lock (_lock)
        {
            _rules.Clear();
            foreach (var r in rules) _rules.Add((r, 0));
            _count = _rules.Count;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _rules.Clear();
            _count = 0;
        }
    }

    public IReadOnlyList<FaultRule> Rules
    {
        get { lock (_lock) return _rules.Select(r => r.Rule).ToList(); }
    }

    /// <summary>The rule that hits this request, counting the hit; null when none does.</summary>
    public FaultRule? Take(string requestPath)
    {
        if (_count == 0) return null;
        lock (_lock)
        {
            for (var i = 0; i < _rules.Count; i++)
            {
                var (rule, hits) = _rules[i];
                if (!rule.Matches(requestPath) || (rule.Times is { } times && hits >= times)) continue;
                _rules[i] = (rule, hits + 1);
                return rule;
            }
            return null;
        }
    }
}
