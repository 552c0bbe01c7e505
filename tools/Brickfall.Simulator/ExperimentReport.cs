using System.Globalization;
using System.Text.Json;

namespace Brickfall.Simulator;

/// <summary>An experiment's results as the run prints them: installs per variant, the split check, and each metric's verdict.</summary>
public static class ExperimentReport
{
    public static void Write(JsonElement results, TextWriter output)
    {
        void Line(FormattableString text) => output.WriteLine(text.ToString(CultureInfo.InvariantCulture));

        var variants = results.GetProperty("variants").EnumerateArray().ToList();
        Line($"Experiment {results.GetProperty("name").GetString()}: {string.Join(", ", variants.Select(v => $"{v.GetProperty("name").GetString()} {v.GetProperty("installs").GetInt64()} installs"))}");
        var srm = results.GetProperty("sample_ratio_p_value");
        Line($"  sample ratio: {(srm.ValueKind == JsonValueKind.Number ? $"p = {srm.GetDouble():0.####}" : "not checked (too few installs)")}{(results.GetProperty("sample_ratio_warning").GetBoolean() ? " - THE SPLIT IS OFF, trust no result" : "")}");
        foreach (var metric in results.GetProperty("metrics").EnumerateArray())
        {
            var arms = metric.GetProperty("variants").EnumerateArray().ToList();
            var values = string.Join("  ", arms.Select(a => $"{a.GetProperty("variant").GetString()} {Number(a.GetProperty("value"))}"));
            var verdicts = string.Join(", ", arms.Skip(1).Select(a => $"{a.GetProperty("verdict").GetString()}{P(a)}"));
            Line($"  {metric.GetProperty("label").GetString(),-36} {values}   {verdicts}");
        }
        Line($"  money is sandbox prices; {results.GetProperty("method")[2].GetString()}");
    }

    private static string Number(JsonElement value) => value.ValueKind == JsonValueKind.Number ? value.GetDouble().ToString("0.####", CultureInfo.InvariantCulture) : "–";

    private static string P(JsonElement arm) =>
        arm.GetProperty("adjusted_p_value") is { ValueKind: JsonValueKind.Number } p ? string.Create(CultureInfo.InvariantCulture, $" (adjusted p = {p.GetDouble():0.####})") : "";
}
