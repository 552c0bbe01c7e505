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

    /// <summary>Rules as clients send them: a member the rule does not have is an error, not a silent no-op.</summary>
    internal static readonly JsonSerializerOptions StrictJson = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    /// <summary>
    /// Reads a JSON array of rules (or, with <paramref name="single"/>, one rule) and checks every one. On any problem
    /// the reason comes back and no rules: a table is never half replaced.
    /// </summary>
    public static (List<FaultRule>? Rules, string? Problem) Parse(string json, bool single = false)
    {
        try
        {
            using (JsonDocument.Parse(json)) { }
        }
        catch (JsonException e)
        {
            return (null, "the body is not valid JSON: " + e.Message);
        }
        List<FaultRule?>? rules;
        try
        {
            rules = single ? [JsonSerializer.Deserialize<FaultRule?>(json, StrictJson)] : JsonSerializer.Deserialize<List<FaultRule?>>(json, StrictJson);
        }
        catch (JsonException e)
        {
            return (null, (single ? "the body is not a rule: " : "the body is not an array of rules: ") + e.Message);
        }
        if (rules is null) return (null, single ? "the body is not a rule" : "the body is not an array of rules");
        for (var i = 0; i < rules.Count; i++)
        {
            var problem = rules[i] is { } rule ? rule.Problem() : "the rule is null";
            if (problem is not null) return (null, single ? problem : $"rule {i + 1}: {problem}");
        }
        return (rules.Select(r => r!).ToList(), null);
    }

    private readonly object _lock = new();
    private readonly List<(FaultRule Rule, int Hits)> _rules = new();

    // Read without the lock, so requests pay nothing for the table while it is empty.
    private volatile int _count;

    public static FaultTable Load(ContentFolder content)
    {
        var table = new FaultTable();
        var path = content.Resolve(FileName);
        if (path is null || !File.Exists(path)) return table;
        var (rules, problem) = Parse(File.ReadAllText(path));
        if (rules is null) throw new InvalidDataException($"{path}: {problem}");
        table.Set(rules);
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

    /// <summary>Takes the first rule equal to <paramref name="rule"/> out of force; false when none is.</summary>
    public bool Remove(FaultRule rule)
    {
        lock (_lock)
        {
            var i = _rules.FindIndex(r => r.Rule == rule);
            if (i < 0) return false;
            _rules.RemoveAt(i);
            return true;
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
    /// <summary>Whether any rule is set; most of the time none is, and a request need not be looked at further.</summary>
    public bool HasRules => _count > 0;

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
