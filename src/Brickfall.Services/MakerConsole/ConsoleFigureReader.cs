using System.Globalization;

using Brickfall.Runtime.Analytics;
using Brickfall.Services.Analytics;
using Brickfall.Services.Analytics.Reads;

namespace Brickfall.Services.MakerConsole;

/// <summary>Builds <see cref="ConsoleFigures"/> from the store's typed reads.</summary>
public sealed class ConsoleFigureReader(IAnalyticsStore store)
{
    public static readonly int[] FunnelFloors = [10, 20, 50, 100];

    /// <summary>The days since install the console names: D1, D3, D7, D14, D30.</summary>
    public static readonly int[] RetentionDays = [1, 3, 7, 14, 30];

    public const int CurveDays = 30;

    public async Task<ConsoleFigures> ReadAsync(FigureRange range, CancellationToken ct)
    {
        var query = range.Query;
        // The reads do not depend on each other: all are asked at once, so a store that answers several at a time
        // (PostgreSQL, a connection each) takes as long as the slowest rather than their sum.
        var reads = Enum.GetValues<FigureTable>().Where(t => t != FigureTable.Runs).ToDictionary(t => t, t => store.ReadAsync(t, query, ct));
        var model = PlayerModelAsync(range.Run, ct);
        await Task.WhenAll(reads.Values.Cast<Task>().Append(model));
        IReadOnlyList<object?[]> Rows(FigureTable table) => reads[table].Result;
        var rollup = Rows(FigureTable.Rollup);
        var daily = Rows(FigureTable.DailyActive);
        var cohortRows = Rows(FigureTable.Cohorts);
        var grid = Rows(FigureTable.Retention);
        var active = Rows(FigureTable.ActivePlayers);
        var arguments = Rows(FigureTable.EventArguments);
        var byName = arguments.Select(r => (Name: Cell.Text(r[0]), Arg: Cell.Text(r[1]), Count: Cell.Long(r[2]), Length: Cell.Double(r[3]))).ToList();
        var continues = byName.Where(r => r.Name == AnalyticsEvents.Continue.Name).ToList();
        var starts = byName.Where(r => r.Name == AnalyticsEvents.GameStart.Name).ToList();
        var length = byName.FirstOrDefault(r => r.Name == AnalyticsEvents.SessionEnd.Name);

        var counts = rollup.Select(r => (Day: r[0] is null or DBNull ? (DateOnly?)null : Cell.Day(r[0]), Name: Cell.Text(r[1]), Network: Cell.Text(r[2]), Kind: Cell.Text(r[3]), Count: Cell.Long(r[4]))).ToList();
        long Total(EventSpec e) => counts.Where(c => c.Name == e.Name).Sum(c => c.Count);

        var sizes = cohortRows.ToDictionary(r => Cell.Day(r[0]), r => Cell.Long(r[1]));
        var cells = grid.GroupBy(r => Cell.Day(r[0])).ToDictionary(g => g.Key, g => g.ToDictionary(r => (int)Cell.Long(r[1]), r => Cell.Long(r[2])));
        var days = DaysOf(range, counts.Where(c => c.Day is not null).Select(c => c.Day!.Value).Concat(daily.Select(r => Cell.Day(r[0]))).Concat(sizes.Keys));
        var dauByDay = daily.ToDictionary(r => Cell.Day(r[0]), r => Cell.Long(r[1]));
        var sessionsByDay = counts.Where(c => c.Day is not null).GroupBy(c => c.Day!.Value).ToDictionary(g => g.Key, g => g.Sum(c => c.Count));
        var dauSum = dauByDay.Values.Sum();
        var sessions = Total(AnalyticsEvents.SessionStart);

        var cohorts = sizes.OrderBy(c => c.Key).Select(c => CohortRow(c.Key, c.Value, cells.GetValueOrDefault(c.Key) ?? [], range.To)).ToList();
        var curve = Enumerable.Range(0, CurveDays + 1).Select(d => Point(d, sizes, cells, range.To)).ToList();
        var players = new PlayerFigures(
            days.Select(Iso).ToList(),
            days.Select(d => sizes.GetValueOrDefault(d)).ToList(),
            days.Select(d => dauByDay.GetValueOrDefault(d)).ToList(),
            days.Select(d => sessionsByDay.GetValueOrDefault(d)).ToList(),
            cohorts,
            curve[1].Rate,
            curve[7].Rate,
            sizes.Values.Sum(),
            days.Count == 0 ? 0 : (double)dauSum / days.Count,
            Ratio(sessions, dauSum),
            length.Length)
        {
            WeeklyActive = active.Count == 0 ? 0 : Cell.Long(active[0][0]),
            MonthlyActive = active.Count == 0 ? 0 : Cell.Long(active[0][1]),
            RetentionDays = RetentionDays.Select(d => curve[d]).ToList(),
            RetentionCurve = curve,
        };

        var games = Total(AnalyticsEvents.GameStart);
        var resumed = starts.Where(r => r.Arg == "true").Sum(r => r.Count);
        var newGames = games - resumed;
        // Each new game of the range once, by the highest floor its board reached in any session.
        var gameTops = Rows(FigureTable.GameFloors).Select(r => (Top: Cell.Long(r[0]), Games: Cell.Long(r[1]))).ToList();
        var followed = gameTops.Sum(g => g.Games);
        long Reached(int floor) => gameTops.Where(g => g.Top >= floor).Sum(g => g.Games);
        var paid = continues.GroupBy(r => r.Arg).ToDictionary(g => g.Key, g => g.Sum(r => r.Count));
        var play = new PlayFigures(
            games,
            FunnelFloors.Select(f => new FloorStep(f, Reached(f), Ratio(Reached(f), followed))).ToList(),
            Total(AnalyticsEvents.GameOver),
            Total(AnalyticsEvents.Continue),
            paid.GetValueOrDefault("coins"),
            paid.GetValueOrDefault("video"))
        {
            NewGames = newGames,
            ResumedBoards = resumed,
            FloorGames = followed,
        };

        var money = Money(Rows(FigureTable.Revenue), Rows(FigureTable.CohortRevenue), days, dauSum, range.To);
        string[] funnel = [AnalyticsEvents.PromoShown.Name, AnalyticsEvents.StorePage.Name, AnalyticsEvents.Install.Name, AnalyticsEvents.PromoCollected.Name];
        return new ConsoleFigures(Iso(range.From), Iso(range.To), range.Run, players, play, Ads(counts.Select(c => (c.Name, c.Network, c.Kind, c.Count)), dauSum),
            Promote(byName.Where(r => funnel.Contains(r.Name)).Select(r => (r.Name, r.Arg, r.Count))))
        {
            Money = money,
            Version = range.Version,
            Profile = range.Profile,
            PlayerModel = model.Result,
        };
    }

    // The simulator tells its run's model once, on the run's first day, so it is read over all days whatever the range.
    private async Task<IReadOnlyList<string>> PlayerModelAsync(string? run, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(run)) return [];
        var rows = await store.ReadAsync(FigureTable.EventArguments, new FigureQuery(new DateOnly(2020, 1, 1), DateOnly.MaxValue, run), ct);
        return rows.Where(r => Cell.Text(r[0]) == AnalyticsEvents.SimModel.Name).Select(r => Cell.Text(r[1])).Where(a => a.Length > 0).ToList();
    }

    /// <summary>A cohort's row of the grid; a day after the range's end is not known yet, rather than 0.</summary>
    private static RetentionRow CohortRow(DateOnly cohort, long size, Dictionary<int, long> active, DateOnly last)
    {
        long? On(int day) => cohort.AddDays(day) <= last ? active.GetValueOrDefault(day) : null;
        var (d1, d7) = (On(1), On(7));
        return new RetentionRow(Iso(cohort), size, d1 ?? 0, d7 ?? 0, d1 is { } a ? Ratio(a, size) : null, d7 is { } b ? Ratio(b, size) : null)
        {
            Active = Enumerable.Range(0, CurveDays + 1).Select(On).ToList(),
        };
    }

    /// <summary>Retained installs over the installs of the cohorts old enough to tell.</summary>
    private static RetentionPoint Point(int day, Dictionary<DateOnly, long> sizes, Dictionary<DateOnly, Dictionary<int, long>> cells, DateOnly last)
    {
        var known = sizes.Where(c => c.Key.AddDays(day) <= last).ToList();
        var installs = known.Sum(c => c.Value);
        var retained = known.Sum(c => cells.GetValueOrDefault(c.Key)?.GetValueOrDefault(day) ?? 0);
        return new RetentionPoint(day, installs, retained, Ratio(retained, installs));
    }

    private static MoneyFigures Money(IReadOnlyList<object?[]> revenue, IReadOnlyList<object?[]> cohorts, List<DateOnly> days, long dauSum, DateOnly last)
    {
        var rows = revenue.Select(r => (Day: Cell.Day(r[0]), Arg: Cell.Text(r[1]), Impressions: Cell.Long(r[2]), Usd: (Cell.Double(r[3]) ?? 0) / 1e6)).ToList();
        var byDay = rows.GroupBy(r => r.Day).ToDictionary(g => g.Key, g => g.Sum(r => r.Usd));
        var networks = rows.GroupBy(r => r.Arg).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g =>
        {
            var slash = g.Key.IndexOf('/', StringComparison.Ordinal);
            var (impressions, usd) = (g.Sum(r => r.Impressions), g.Sum(r => r.Usd));
            return new NetworkRevenue(slash < 0 ? g.Key : g.Key[..slash], slash < 0 ? "" : g.Key[(slash + 1)..], impressions, usd, Ecpm(usd, impressions));
        }).ToList();
        var total = rows.Sum(r => r.Usd);
        var perInstall = cohorts.Select(r =>
        {
            var (cohort, installs) = (Cell.Day(r[0]), Cell.Long(r[1]));
            double? Through(int after, object? micros) => cohort.AddDays(after) <= last && installs > 0 ? Cell.Long(micros) / 1e6 / installs : null;
            return new CohortRevenue(Iso(cohort), installs, Through(1, r[2]), Through(7, r[3]), Through(30, r[4]));
        }).ToList();
        return new MoneyFigures(total, days.Select(d => byDay.GetValueOrDefault(d)).ToList(), networks,
            Ecpm(total, rows.Sum(r => r.Impressions)), dauSum == 0 ? null : total / dauSum, perInstall);
    }

    /// <summary>eCPM: revenue per thousand impressions, the one definition everywhere.</summary>
    private static double? Ecpm(double revenue, long impressions) => impressions == 0 ? null : revenue / impressions * 1000;

    private static List<AdFigures> Ads(IEnumerable<(string Name, string Network, string Kind, long Count)> counts, long dauSum)
    {
        var ads = counts.Where(c => c.Name.StartsWith("ad_", StringComparison.Ordinal) && c.Network.Length > 0).ToList();
        return ads.GroupBy(c => (c.Network, c.Kind)).OrderBy(g => g.Key.Network, StringComparer.Ordinal).ThenBy(g => g.Key.Kind, StringComparer.Ordinal)
            .Select(g =>
            {
                long Of(string name) => g.Where(c => c.Name == name).Sum(c => c.Count);
                var requests = Of(AnalyticsEvents.AdRequest.Name);
                var fills = Of(AnalyticsEvents.AdFill.Name);
                var impressions = Of(AnalyticsEvents.AdImpression.Name);
                var clicks = Of(AnalyticsEvents.AdClick.Name);
                var completions = Of(AnalyticsEvents.AdReward.Name);
                return new AdFigures(g.Key.Network, g.Key.Kind, requests, fills, Ratio(fills, requests), impressions, Ratio(impressions, fills),
                    clicks, completions, g.Key.Kind == "video" ? Ratio(completions, impressions) : null, Ratio(impressions, dauSum))
                {
                    ClickThroughRate = Ratio(clicks, impressions),
                };
            }).ToList();
    }

    /// <summary>
    /// Per promoted game, a funnel per source (each step counted by its own source: the shown promotion's place, the
    /// store page's and the install's referrer) and their total (<see cref="PromotionFigures.AllSources"/>).
    /// </summary>
    private static List<PromotionFigures> Promote(IEnumerable<(string Step, string Arg, long Count)> rows)
    {
        var steps = rows.Select(r => (r.Step, Split: PromotionStep.Split(r.Arg), r.Count)).Where(r => r.Split.App.Length > 0)
            .Select(r => (r.Step, Game: r.Split.App, r.Split.Source, r.Count)).ToList();
        PromotionFigures Funnel(string game, string source, IEnumerable<(string Step, string Game, string Source, long Count)> of)
        {
            var list = of.ToList();
            long Of(string step) => list.Where(s => s.Step == step).Sum(s => s.Count);
            var (shown, store, installed, collected) = (Of(AnalyticsEvents.PromoShown.Name), Of(AnalyticsEvents.StorePage.Name), Of(AnalyticsEvents.Install.Name), Of(AnalyticsEvents.PromoCollected.Name));
            return new PromotionFigures(game, shown, store, installed, collected, Ratio(store, shown), Ratio(installed, store), Ratio(collected, installed)) { Source = source };
        }
        int Order(string source) => PromotionSources.All.ToList().IndexOf(source) is var i and >= 0 ? i : PromotionSources.All.Count;
        return steps.GroupBy(s => s.Game).OrderBy(g => g.Key, StringComparer.Ordinal).SelectMany(g =>
            g.GroupBy(s => s.Source).OrderBy(s => Order(s.Key)).ThenBy(s => s.Key, StringComparer.Ordinal).Select(s => Funnel(g.Key, s.Key, s))
                .Append(Funnel(g.Key, PromotionFigures.AllSources, g))).ToList();
    }

    /// <summary>Every day of the range for a bounded range; for "all", the days from the first to the last with data.</summary>
    private static List<DateOnly> DaysOf(FigureRange range, IEnumerable<DateOnly> seen)
    {
        var from = range.From;
        var to = range.To;
        if (to.DayNumber - from.DayNumber > 366)
        {
            var known = seen.ToList();
            if (known.Count == 0) return [];
            from = known.Min();
            to = known.Max() > to ? to : known.Max();
        }
        var days = new List<DateOnly>();
        for (var d = from; d <= to; d = d.AddDays(1)) days.Add(d);
        return days;
    }

    private static double? Ratio(long part, long whole) => whole == 0 ? null : (double)part / whole;

    private static string Iso(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
