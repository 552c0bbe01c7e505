using System.Globalization;

using Brickfall.Runtime.Analytics;
using Brickfall.Services.Analytics;

namespace Brickfall.Services.MakerConsole;

/// <summary>Builds <see cref="ConsoleFigures"/> from the store with the queries of <see cref="ConsoleQueries"/>.</summary>
public sealed class ConsoleFigureReader(IAnalyticsStore store)
{
    public static readonly int[] FunnelFloors = [10, 20, 50, 100];

    public async Task<ConsoleFigures> ReadAsync(FigureRange range, CancellationToken ct)
    {
        object?[] args = [range.From, range.To, range.Run];
        var rollup = await store.QueryAsync(ConsoleQueries.Rollup, args, ct);
        var daily = await store.QueryAsync(ConsoleQueries.DailyActive, args, ct);
        var retention = await store.QueryAsync(ConsoleQueries.Retention, args, ct);
        var arguments = await store.QueryAsync(ConsoleQueries.EventArguments, args, ct);
        var byName = arguments.Select(r => (Name: Cell.Text(r[0]), Arg: Cell.Text(r[1]), Count: Cell.Long(r[2]), Length: Cell.Double(r[3]))).ToList();
        var floors = byName.Where(r => r.Name == "floor_reached").ToList();
        var continues = byName.Where(r => r.Name == "continue").ToList();
        var length = byName.FirstOrDefault(r => r.Name == "session_end");

        var counts = rollup.Select(r => (Day: r[0] is null or DBNull ? (DateOnly?)null : Cell.Day(r[0]), Name: Cell.Text(r[1]), Network: Cell.Text(r[2]), Kind: Cell.Text(r[3]), Count: Cell.Long(r[4]))).ToList();
        long Total(string name) => counts.Where(c => c.Name == name).Sum(c => c.Count);

        var days = DaysOf(range, counts.Where(c => c.Day is not null).Select(c => c.Day!.Value).Concat(daily.Select(r => Cell.Day(r[0]))).Concat(retention.Select(r => Cell.Day(r[0]))));
        var dauByDay = daily.ToDictionary(r => Cell.Day(r[0]), r => Cell.Long(r[1]));
        // An install's day is its cohort: the retention rows count the new installs of each day too.
        var newByDay = retention.ToDictionary(r => Cell.Day(r[0]), r => Cell.Long(r[1]));
        var sessionsByDay = counts.Where(c => c.Day is not null).GroupBy(c => c.Day!.Value).ToDictionary(g => g.Key, g => g.Sum(c => c.Count));
        var dauSum = dauByDay.Values.Sum();
        var sessions = Total("session_start");

        var cohorts = retention.Select(r => Retained(Cell.Day(r[0]), Cell.Long(r[1]), Cell.Long(r[2]), Cell.Long(r[3]), range.To)).OrderBy(r => r.Cohort, StringComparer.Ordinal).ToList();
        var players = new PlayerFigures(
            days.Select(Iso).ToList(),
            days.Select(d => newByDay.GetValueOrDefault(d)).ToList(),
            days.Select(d => dauByDay.GetValueOrDefault(d)).ToList(),
            days.Select(d => sessionsByDay.GetValueOrDefault(d)).ToList(),
            cohorts,
            Retained(cohorts, r => r.Day1Rate is null ? null : r.Day1),
            Retained(cohorts, r => r.Day7Rate is null ? null : r.Day7),
            newByDay.Values.Sum(),
            days.Count == 0 ? 0 : (double)dauSum / days.Count,
            Ratio(sessions, dauSum),
            length.Length);

        var games = Total("game_start");
        var reached = floors.Where(r => long.TryParse(r.Arg, CultureInfo.InvariantCulture, out _))
            .GroupBy(r => long.Parse(r.Arg, CultureInfo.InvariantCulture)).ToDictionary(g => g.Key, g => g.Sum(r => r.Count));
        var paid = continues.GroupBy(r => r.Arg).ToDictionary(g => g.Key, g => g.Sum(r => r.Count));
        var play = new PlayFigures(
            games,
            FunnelFloors.Select(f => new FloorStep(f, reached.GetValueOrDefault(f), Ratio(reached.GetValueOrDefault(f), games))).ToList(),
            Total("game_over"),
            Total("continue"),
            paid.GetValueOrDefault("coins"),
            paid.GetValueOrDefault("video"));

        var money = Money(await store.QueryAsync(ConsoleQueries.Revenue, args, ct), await store.QueryAsync(ConsoleQueries.CohortRevenue, args, ct), days, dauSum, range.To);
        return new ConsoleFigures(Iso(range.From), Iso(range.To), range.Run, players, play, Ads(counts.Select(c => (c.Name, c.Network, c.Kind, c.Count)), dauSum), Promote(byName.Where(r => r.Name is "promo_shown" or "store_page" or "install" or "promo_collected").Select(r => (r.Name, r.Arg, r.Count))))
        {
            Money = money,
            PlayerModel = await PlayerModelAsync(range.Run, ct),
        };
    }

    // The simulator tells its run's model once, on the run's first day, so it is read over all days whatever the range.
    private async Task<IReadOnlyList<string>> PlayerModelAsync(string run, CancellationToken ct)
    {
        if (run is FigureRange.AllRuns or "") return [];
        var rows = await store.QueryAsync(ConsoleQueries.EventArguments, [new DateOnly(2020, 1, 1), DateOnly.MaxValue, run], ct);
        return rows.Where(r => Cell.Text(r[0]) == AnalyticsEvents.SimModel.Name).Select(r => Cell.Text(r[1])).Where(a => a.Length > 0).ToList();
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
                var requests = Of("ad_request");
                var fills = Of("ad_fill");
                var impressions = Of("ad_impression");
                var completions = Of("ad_reward");
                return new AdFigures(g.Key.Network, g.Key.Kind, requests, fills, Ratio(fills, requests), impressions, Ratio(impressions, fills),
                    Of("ad_click"), completions, g.Key.Kind == "video" ? Ratio(completions, impressions) : null, Ratio(impressions, dauSum));
            }).ToList();
    }

    private static List<PromotionFigures> Promote(IEnumerable<(string Step, string Game, long Count)> rows)
    {
        var steps = rows.Where(r => r.Game.Length > 0);
        return steps.GroupBy(s => s.Game).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g =>
        {
            long Of(string step) => g.Where(s => s.Step == step).Sum(s => s.Count);
            var (shown, store, installed, collected) = (Of("promo_shown"), Of("store_page"), Of("install"), Of("promo_collected"));
            return new PromotionFigures(g.Key, shown, store, installed, collected, Ratio(store, shown), Ratio(installed, store), Ratio(collected, installed));
        }).ToList();
    }

    /// <summary>Retained installs over the installs of the cohorts old enough to tell (<paramref name="back"/> is null for the others).</summary>
    private static double? Retained(List<RetentionRow> cohorts, Func<RetentionRow, long?> back)
    {
        var known = cohorts.Where(r => back(r) is not null).ToList();
        return Ratio(known.Sum(r => back(r)!.Value), known.Sum(r => r.Installs));
    }

    /// <summary>A cohort whose day 1 (day 7) lies after the range has no rate for it yet, rather than a rate of 0.</summary>
    private static RetentionRow Retained(DateOnly cohort, long size, long d1, long d7, DateOnly last) =>
        new(Iso(cohort), size, d1, d7,
            cohort.AddDays(1) <= last ? Ratio(d1, size) : null,
            cohort.AddDays(7) <= last ? Ratio(d7, size) : null);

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
