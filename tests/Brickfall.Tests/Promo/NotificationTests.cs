/*
 * Checks which reminders are scheduled, when and with what text, by reading the
 * pending_alarms.json that the emulated phone writes in the fixture's data folder. InitAds
 * schedules the built-in list, and SetNotifications does it again from the online setting when
 * there is one. A schedule is a list of hours, and each entry is stored under its index, so a
 * later call replaces or removes a reminder by that number. Due times are compared exactly because
 * the phone runs on the fixture's clock.
 */
using System.Text.Json;
using Brickfall.Ads;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Tests.Ads;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Promo;

public sealed class NotificationTests
{
    /// <summary>
    /// Used for reminders 120 hours or more away; nearer ones draw from ShortTexts.
    /// </summary>
    private const string LongText = "There are new game mode unlocked, come to play it!";

    private static readonly string[] ShortTexts =
    [
        "Long time no see, we miss you.", "Got tired? Now is the time to relax!", "Boring day,let's kill the time!",
        "You got a gift, come to check it out.",
    ];

    private static Dictionary<int, (DateTimeOffset Due, string Ticker, string Title, string Text)> Pending(AdsFixture f)
    {
        // Reads strictly: a missing file, broken JSON or an absent field throws, so calling this
        // also proves that the list on disk is whole. The property names are the reminder indexes.
        var path = Path.Combine(f.DataPath, "pending_alarms.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().ToDictionary(
            p => int.Parse(p.Name),
            p => (p.Value.GetProperty("Due").GetDateTimeOffset(), p.Value.GetProperty("Ticker").GetString()!,
                p.Value.GetProperty("Title").GetString()!, p.Value.GetProperty("Text").GetString()!));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_start_on_the_phone_schedules_the_built_in_reminders_with_a_random_text_below_120_hours(int seed)
    {
        using var run = new TestRun();
        // Seeded before InitAds draws the texts; three seeds keep the checks from resting on one
        // lucky draw.
        EngineRandom.InitState(seed);
        using var f = new AdsFixture();

        AdLogicManager.Instance!.InitAds(f.Canvas);

        var alarms = Pending(f);
        Assert.Equal([0, 1, 2], alarms.Keys.Order());
        Assert.Equal([24, 72, 120], alarms.Values.Select(a => (int)(a.Due - f.Clock.Now).TotalHours));
        // The ticker repeats the text and the title is the product name, compared as pairs.
        Assert.All(alarms.Values, a => Assert.Equal((a.Ticker, "Brickfall"), (a.Text, a.Title)));
        Assert.Contains(alarms[0].Text, ShortTexts);
        Assert.Contains(alarms[1].Text, ShortTexts);
        Assert.Equal(LongText, alarms[2].Text);
        Assert.Equal(1, f.Logged("SetNotifications timespan count: 3"));
        // Three reminders but two lines: the one with the long text logs none. The figures are
        // seconds, 24 x 3600 = 86400 and 72 x 3600 = 259200.
        Assert.Equal(
            ["NotificationMessage i: 0, Application.productName: Brickfalltimespan: 86400", "NotificationMessage i: 1, Application.productName: Brickfalltimespan: 259200"],
            f.Info.Where(l => l.StartsWith("NotificationMessage", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_random_draw_reaches_every_short_text()
    {
        using var f = new AdsFixture();
        AdLogicManager.Instance!.InitAds(f.Canvas);
        var seen = new HashSet<string>();

        // Each call overwrites reminder 0 with a new draw. If the four texts are equally likely,
        // 60 draws miss one of them about once in eight million runs.
        for (var i = 0; i < 60; i++)
        {
            AlarmReceiver.Instance!.SetNotifications();
            seen.Add(Pending(f)[0].Text);
        }

        Assert.Equal(ShortTexts.Order(), seen.Order());
    }

    [Fact]
    public void An_online_schedule_of_2_and_200_gives_a_random_text_then_the_long_one_and_one_log_line()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"), ("notification", "exe=1;timespan=2,200"));
        // Removes what start-up scheduled, so the list read below comes from the call under test
        // alone.
        File.Delete(Path.Combine(f.DataPath, "pending_alarms.json"));
        // Start-up has logged such lines too; their count is skipped at the end to leave those of
        // this call.
        var before = f.Info.Count(l => l.StartsWith("NotificationMessage", StringComparison.Ordinal));

        AlarmReceiver.Instance!.SetNotifications();

        var alarms = Pending(f);
        Assert.Equal([0, 1], alarms.Keys.Order());
        Assert.Equal(2 * 3600, (alarms[0].Due - f.Clock.Now).TotalSeconds);
        Assert.Equal(200 * 3600, (alarms[1].Due - f.Clock.Now).TotalSeconds);
        Assert.Contains(alarms[0].Text, ShortTexts);
        Assert.Equal(LongText, alarms[1].Text);
        Assert.Equal(["NotificationMessage i: 0, Application.productName: Brickfalltimespan: 7200"],
            f.Info.Where(l => l.StartsWith("NotificationMessage", StringComparison.Ordinal)).Skip(before));
    }

    [Fact]
    public void A_write_that_fails_on_a_full_disk_leaves_a_whole_list_and_no_temporary_file()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"), ("notification", "exe=1;timespan=2,200"));
        var path = Path.Combine(f.DataPath, "pending_alarms.json");
        // A write to /dev/full fails as on a full disk; the writes after it, to a fresh temporary file, succeed.
        File.CreateSymbolicLink(path + ".tmp", "/dev/full");

        AlarmReceiver.Instance!.SetNotifications();

        // The temporary name could survive as the link or as an ordinary file: LinkTarget looks at
        // the link itself, File.Exists at whatever the name leads to.
        Assert.Null(new FileInfo(path + ".tmp").LinkTarget);
        Assert.False(File.Exists(path + ".tmp"));
        // Parsing is the real check here, as a half-written list would throw before the count is
        // looked at.
        Assert.NotEmpty(Pending(f));
        Assert.Contains(f.Scope.LogAt(LogLevel.Warning), l => l.StartsWith("Phone: cannot write the pending reminders to " + path, StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_schedule_schedules_nothing_and_logs_a_count_of_0()
    {
        using var f = new AdsFixture();
        // Splitting an empty string in .NET gives one empty element, so the count of 0 shows that
        // it is not taken for a reminder.
        f.StartConfigured(("ad_provider", "ironsrc=1"), ("notification", "exe=1;timespan="));
        File.Delete(Path.Combine(f.DataPath, "pending_alarms.json"));

        AlarmReceiver.Instance!.SetNotifications();

        Assert.False(File.Exists(Path.Combine(f.DataPath, "pending_alarms.json")));
        Assert.Equal(1, f.Logged("SetNotifications timespan count: 0"));
    }

    [Fact]
    public void A_later_start_logs_the_reminders_that_came_due_and_keeps_the_rest_replaced_by_index()
    {
        using var f = new AdsFixture();
        AdLogicManager.Instance!.InitAds(f.Canvas);
        // Takes out the 72-hour reminder, so of the two due within four days only reminder 0 is
        // left to be reported.
        AlarmReceiver.Instance!.CleanNotification(1);
        Assert.Equal([0, 2], Pending(f).Keys.Order());

        // Away for four days: the 24-hour and 72-hour reminders have been shown, the 120-hour one is still pending.
        f.Scope.Restart();
        Brickfall.Phone.EmulatedPhone.Reset();
        // The reset phone must get the fixture's clock again, or the four days added below would
        // not reach it.
        Brickfall.Phone.EmulatedPhone.Clock = f.Clock;
        f.Clock.Advance(TimeSpan.FromDays(4));
        // Read before the next scheduling call, while reminder 0 is still listed; its text is
        // needed to check the log line.
        var pendingBefore = Pending(f);
        // Scheduling on the restarted phone also clears the list: 96 hours have passed, so the
        // 24-hour reminder goes and the 120-hour one stays.
        NotificationUtil.NotificationMessage(5, "t", "title", "text", 60);

        var due = f.Scope.LogAt(LogLevel.Info).Where(l => l.Contains("came due", StringComparison.Ordinal)).ToList();
        Assert.Single(due);
        Assert.StartsWith("Phone: reminder 0 came due", due[0]);
        Assert.Contains(pendingBefore[0].Text, due[0]);
        var after = Pending(f);
        Assert.Equal([2, 5], after.Keys.Order());
        // Compares due time, ticker, title and text together, so the surviving reminder must be
        // wholly unchanged.
        Assert.Equal(pendingBefore[2], after[2]);
        Assert.Equal(f.Clock.Now.AddSeconds(60), after[5].Due);
    }

    [Fact]
    public void Off_the_phone_the_bridge_operations_do_nothing()
    {
        // The desktop platform has no bridge to call. Start-up and both direct calls must return
        // quietly, with no file, no warning about the bridge and no schedule logged.
        using var f = new AdsFixture(AppPlatform.Desktop);

        AdLogicManager.Instance!.InitAds(f.Canvas);
        NotificationUtil.NotificationMessage(0, "a", "b", "c", 10);
        NotificationUtil.CleanNotification(0);

        Assert.False(File.Exists(Path.Combine(f.DataPath, "pending_alarms.json")));
        Assert.DoesNotContain(f.Scope.LogAt(LogLevel.Warning), l => l.Contains("Java bridge", StringComparison.Ordinal));
        Assert.Equal(0, f.Logged("SetNotifications timespan count: 3"));
    }
}
