namespace Brickfall.Services.MakerConsole;

/// <summary>One figure of two runs side by side.</summary>
public sealed record ComparedFigure(string Section, string Figure, double? A, double? B, double? Difference, double? Change);

/// <summary>Lays two runs' figures side by side, figure by figure, with the difference B − A and its share of A.</summary>
public static class ConsoleComparison
{
    public static List<ComparedFigure> Compare(ConsoleFigures a, ConsoleFigures b)
    {
        var rows = new List<ComparedFigure>();
        void Add(string section, string figure, double? x, double? y)
        {
            if (x is { } p && y is { } q && Same(p, q)) rows.Add(new ComparedFigure(section, figure, x, y, 0, p == 0 ? null : 0));
            else rows.Add(new ComparedFigure(section, figure, x, y, x is { } p1 && y is { } q1 ? q1 - p1 : null,
                x is { } p2 and not 0 && y is { } q2 ? (q2 - p2) / p2 : null));
        }

        Add("Players", "New installs", a.Players.TotalInstalls, b.Players.TotalInstalls);
        Add("Players", "Daily active players (mean)", a.Players.AverageDailyActive, b.Players.AverageDailyActive);
        Add("Players", "D1 retention", a.Players.Day1Retention, b.Players.Day1Retention);
        Add("Players", "D7 retention", a.Players.Day7Retention, b.Players.Day7Retention);
        foreach (var (ra, rb) in a.Players.RetentionDays.Zip(b.Players.RetentionDays).Where(p => p.First.Day is not (1 or 7)))
            Add("Players", $"D{ra.Day} retention", ra.Rate, rb.Rate);
        Add("Players", "Weekly active players", a.Players.WeeklyActive, b.Players.WeeklyActive);
        Add("Players", "Monthly active players", a.Players.MonthlyActive, b.Players.MonthlyActive);
        Add("Players", "Sessions per player", a.Players.SessionsPerPlayer, b.Players.SessionsPerPlayer);
        Add("Players", "Session length (s)", a.Players.SessionLengthSeconds, b.Players.SessionLengthSeconds);
        Add("Play", "New games", a.Play.NewGames, b.Play.NewGames);
        Add("Play", "Resumed boards", a.Play.ResumedBoards, b.Play.ResumedBoards);
        foreach (var (fa, fb) in a.Play.Floors.Zip(b.Play.Floors)) Add("Play", $"Games reaching floor {fa.Floor}", fa.Share, fb.Share);
        Add("Play", "Game overs", a.Play.GameOvers, b.Play.GameOvers);
        Add("Play", "Continues", a.Play.Continues, b.Play.Continues);

        var keys = a.Ads.Select(x => (x.Network, x.Kind)).Union(b.Ads.Select(x => (x.Network, x.Kind))).OrderBy(k => k.Network, StringComparer.Ordinal).ThenBy(k => k.Kind, StringComparer.Ordinal);
        foreach (var (network, kind) in keys)
        {
            var x = a.Ads.FirstOrDefault(r => r.Network == network && r.Kind == kind);
            var y = b.Ads.FirstOrDefault(r => r.Network == network && r.Kind == kind);
            var section = $"Ads: {network} {kind}";
            Add(section, "Requests", x?.Requests, y?.Requests);
            Add(section, "Fill rate", x?.FillRate, y?.FillRate);
            Add(section, "Impressions", x?.Impressions, y?.Impressions);
            Add(section, "Show rate", x?.ShowRate, y?.ShowRate);
            Add(section, "Clicks", x?.Clicks, y?.Clicks);
            Add(section, "Click-through rate", x?.ClickThroughRate, y?.ClickThroughRate);
            if (kind == "video") Add(section, "Completion rate", x?.CompletionRate, y?.CompletionRate);
        }

        foreach (var game in a.Promotions.Select(p => p.Game).Union(b.Promotions.Select(p => p.Game)).Order(StringComparer.Ordinal))
        {
            var x = a.Promotions.FirstOrDefault(p => p.Game == game);
            var y = b.Promotions.FirstOrDefault(p => p.Game == game);
            Add($"Promotion: {game}", "Shown", x?.Shown, y?.Shown);
            Add($"Promotion: {game}", "Collected", x?.Collected, y?.Collected);
        }
        return rows;
    }

    /// <summary>Equal up to a relative 1e-9: sums of the same numbers in another order differ in their last bits.</summary>
    public static bool Same(double a, double b) => a == b || Math.Abs(a - b) <= 1e-9 * Math.Max(Math.Abs(a), Math.Abs(b));
}
