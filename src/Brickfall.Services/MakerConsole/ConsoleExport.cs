using System.Globalization;
using System.Text;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// Every table of the console as CSV, made from the same figures the JSON answer carries: a header line of column
/// names, then one line per row; numbers in invariant culture at full precision, an unknown value as an empty field.
/// </summary>
public static class ConsoleExport
{
    /// <summary>The tables made from the page's figures; the experiments' tables are <see cref="ExperimentExport.Tables"/>.</summary>
    public static readonly string[] Tables = ["summary", "daily", "retention", "retention_curve", "floors", "ads", "promotions", "revenue", "revenue_cohorts"];

    /// <summary>
    /// An experiment's results, one line per metric and variant: its value and interval, and for a treatment the
    /// difference to the control with its interval, the relative lift with its interval, the p-value, Holm's adjusted
    /// p-value and the verdict (money in USD at sandbox prices).
    /// </summary>
    public static string Csv(Experiments.ExperimentResults results)
    {
        var rows = new List<IReadOnlyList<object?>> { ResultsHeader };
        rows.AddRange(ResultRows(results));
        return Lines(rows);
    }

    internal static readonly object?[] ResultsHeader = ["metric", "variant", "installs", "value", "low", "high", "difference", "difference_low", "difference_high",
        "relative_lift", "relative_low", "relative_high", "p_value", "adjusted_p_value", "verdict"];

    internal static IEnumerable<object?[]> ResultRows(Experiments.ExperimentResults results) =>
        results.Metrics.SelectMany(m => m.Variants.Select(v => new object?[]
        {
            m.Metric, v.Variant, v.Installs, v.Value, v.Low, v.High, v.VsControl?.Difference, v.VsControl?.DifferenceLow, v.VsControl?.DifferenceHigh,
            v.VsControl?.RelativeLift, v.VsControl?.RelativeLow, v.VsControl?.RelativeHigh, v.VsControl?.PValue, v.AdjustedPValue, v.Verdict,
        }));

    public static string Csv(ConsoleFigures f, string table)
    {
        var rows = new List<IReadOnlyList<object?>>();
        switch (table)
        {
            case "summary":
                rows.Add(["figure", "value"]);
                foreach (var (name, value) in Summary(f)) rows.Add([name, value]);
                break;
            case "daily":
                rows.Add(["day", "new_installs", "daily_active", "sessions", "revenue_usd"]);
                for (var i = 0; i < f.Players.Days.Count; i++)
                    rows.Add([f.Players.Days[i], f.Players.NewInstalls[i], f.Players.DailyActive[i], f.Players.Sessions[i], f.Money?.RevenueByDay.ElementAtOrDefault(i)]);
                break;
            case "retention":
                rows.Add(["cohort", "installs", .. Enumerable.Range(0, ConsoleFigureReader.CurveDays + 1).Select(d => (object?)$"d{d}")]);
                foreach (var r in f.Players.Retention) rows.Add([r.Cohort, r.Installs, .. r.Active.Select(a => (object?)a)]);
                break;
            case "retention_curve":
                rows.Add(["day", "installs", "retained", "rate"]);
                foreach (var p in f.Players.RetentionCurve) rows.Add([p.Day, p.Installs, p.Retained, p.Rate]);
                break;
            case "floors":
                rows.Add(["floor", "games", "share_of_new_games"]);
                foreach (var s in f.Play.Floors) rows.Add([s.Floor, s.Games, s.Share]);
                break;
            case "ads":
                rows.Add(["network", "kind", "requests", "fills", "fill_rate", "impressions", "show_rate", "clicks", "ctr", "completions", "completion_rate", "impressions_per_daily_player"]);
                foreach (var a in f.Ads)
                    rows.Add([a.Network, a.Kind, a.Requests, a.Fills, a.FillRate, a.Impressions, a.ShowRate, a.Clicks, a.ClickThroughRate, a.Completions, a.CompletionRate, a.ImpressionsPerDailyPlayer]);
                break;
            case "promotions":
                rows.Add(["game", "source", "shown", "store_page", "installed", "collected", "shown_to_store", "store_to_install", "install_to_collect"]);
                foreach (var p in f.Promotions) rows.Add([p.Game, p.Source, p.Shown, p.StorePage, p.Installed, p.Collected, p.ShownToStore, p.StoreToInstall, p.InstallToCollect]);
                break;
            case "revenue":
                rows.Add(["network", "kind", "impressions", "revenue_usd", "ecpm_usd"]);
                foreach (var n in f.Money?.Networks ?? []) rows.Add([n.Network, n.Kind, n.Impressions, n.Revenue, n.Ecpm]);
                break;
            case "revenue_cohorts":
                rows.Add(["cohort", "installs", "revenue_per_install_d1", "revenue_per_install_d7", "revenue_per_install_d30"]);
                foreach (var c in f.Money?.Cohorts ?? []) rows.Add([c.Cohort, c.Installs, c.Day1, c.Day7, c.Day30]);
                break;
            default:
                throw new ArgumentException($"no table '{table}'", nameof(table));
        }
        return Lines(rows);
    }

    internal static string Lines(List<IReadOnlyList<object?>> rows)
    {
        var text = new StringBuilder();
        foreach (var row in rows) text.Append(string.Join(',', row.Select(Field))).Append("\r\n");
        return text.ToString();
    }

    /// <summary>The single figures of the page, by the names the CSV gives them.</summary>
    public static IEnumerable<(string Name, object? Value)> Summary(ConsoleFigures f)
    {
        yield return ("from", f.From);
        yield return ("to", f.To);
        yield return ("run", f.Run);
        yield return ("version", f.Version);
        yield return ("profile", f.Profile);
        yield return ("new_installs", f.Players.TotalInstalls);
        yield return ("daily_active_mean", f.Players.AverageDailyActive);
        yield return ("weekly_active", f.Players.WeeklyActive);
        yield return ("monthly_active", f.Players.MonthlyActive);
        foreach (var p in f.Players.RetentionDays) yield return ($"d{p.Day}_retention", p.Rate);
        yield return ("sessions_per_player", f.Players.SessionsPerPlayer);
        yield return ("session_length_s", f.Players.SessionLengthSeconds);
        yield return ("games_started", f.Play.GamesStarted);
        yield return ("new_games", f.Play.NewGames);
        yield return ("resumed_boards", f.Play.ResumedBoards);
        yield return ("game_overs", f.Play.GameOvers);
        yield return ("continues", f.Play.Continues);
        yield return ("continues_with_coins", f.Play.ContinuesWithCoins);
        yield return ("continues_with_video", f.Play.ContinuesWithVideo);
        yield return ("revenue_usd", f.Money?.Revenue);
        yield return ("ecpm_usd", f.Money?.Ecpm);
        yield return ("arpdau_usd", f.Money?.Arpdau);
    }

    private static string Field(object? value) => value switch
    {
        null => "",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        string s when s.IndexOfAny([',', '"', '\r', '\n']) >= 0 || s.StartsWith('=') || s.StartsWith('+') || s.StartsWith('-') || s.StartsWith('@') => Quoted(s),
        string s => s,
        _ => Quoted(value.ToString() ?? ""),
    };

    // A field a spreadsheet would take for a formula is quoted and led by an apostrophe, as OWASP advises for CSV.
    private static string Quoted(string s) =>
        "\"" + (s.Length > 0 && "=+-@".Contains(s[0]) ? "'" : "") + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
