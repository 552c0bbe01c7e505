namespace Brickfall.Services.Experiments;

/// <summary>
/// What an enrolled install's online parameters become: its variants' overrides over the defaults (experiments in
/// name order, so where two set the same parameter the later name wins), and "experiments" naming its assignments in
/// the parameter-list format ("name=variant;…"), which the game stamps on every event it sends and on its ad requests.
/// </summary>
public static class ExperimentParameters
{
    public const string AssignmentsKey = "experiments";

    public static Dictionary<string, string> Apply(IReadOnlyDictionary<string, string> defaults, IReadOnlyList<Assignment> assignments)
    {
        var values = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        foreach (var assignment in assignments)
            foreach (var (key, value) in assignment.Variant.Parameters ?? new Dictionary<string, string>())
                values[key] = value;
        values[AssignmentsKey] = Text(assignments);
        return values;
    }

    public static string Text(IEnumerable<Assignment> assignments) => string.Join(";", assignments.Select(a => a.Text));

    /// <summary>The (experiment, variant) pairs a parameter-list text names; malformed entries are skipped.</summary>
    public static IReadOnlyList<(string Experiment, string Variant)> Parse(string? text) =>
        string.IsNullOrEmpty(text) ? [] : text.Split(';').Select(e => e.Split('=')).Where(p => p.Length == 2 && p[0].Length > 0)
            .Select(p => (p[0], p[1])).ToList();
}
