/*
 * Tests WatchDog, which asks a remote gate once and turns the reply into the flags isInit, isDog
 * and isTeu. CheckDog sends its request through the AssetDownloader queue, which repeats failed
 * attempts, and the callback runs only once a readable reply has set the flags. Until then the
 * gate counts as blocked: isInit is false and isDog is true. ServicesFixture supplies the server,
 * its replies, injected faults and the request log.
 */
using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Services.Faults;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Promo;

public sealed class WatchDogTests
{
    private const string Gate = "/watch/cat.php";

    /// <summary>
    /// A property rather than a stored field, so the current instance is looked up at each use.
    /// </summary>
    private static WatchDog Dog => WatchDog.Instance!;

    /// <summary>
    /// is_hit must be present as a number; otherwise the whole reply is unreadable. Only 1 sets
    /// isDog, so 2 clears it just as 0 does. is_teu is lenient: missing or given as a string, it
    /// simply leaves isTeu false.
    /// </summary>
    [Theory]
    [InlineData("{\"is_hit\":0,\"is_teu\":1}", true, false, true)]
    [InlineData("{\"is_hit\":1,\"is_teu\":0}", true, true, false)]
    [InlineData("{\"is_hit\":2,\"is_teu\":0}", true, false, false)]
    [InlineData("{\"is_teu\":1,\"is_hit\":0,\"other\":\"x\"}", true, false, true)]
    [InlineData("{\"is_hit\":0}", true, false, false)]
    [InlineData("{\"is_hit\":0,\"is_teu\":\"1\"}", true, false, false)]
    [InlineData("{\"is_teu\":1}", false, true, false)]
    [InlineData("{\"is_hit\":\"0\",\"is_teu\":0}", false, true, false)]
    [InlineData("[0,1]", false, true, false)]
    [InlineData("not json", false, true, false)]
    [InlineData("", false, true, false)]
    public void The_reply_sets_the_flags_and_a_garbled_one_is_asked_again_then_leaves_the_gate_unanswered_and_blocked(string reply, bool answered, bool isDog, bool isTeu)
    {
        using var f = new ServicesFixture();
        f.SetContent("watch/cat.json", reply);
        var calls = 0;
        var next = 0;

        Dog.CheckDog("", () => calls++);
        // Queued behind the gate request, its callback tells that the gate has been dealt with,
        // retries included. Waiting for isInit instead would never end for the garbled replies.
        AssetDownloader.Instance!.DownloadContent(f.Url("/remote_config/params.json"), 0, 0, _ => next++);
        f.FramesUntil(() => next == 1);

        Assert.Equal((answered, isDog, isTeu), (Dog.isInit, Dog.isDog, Dog.isTeu));
        Assert.Equal(answered ? 1 : 0, calls);
        // An unreadable reply is a failed attempt: asked as often as an unreachable gate, each refusal logged.
        Assert.Equal(answered ? 1 : 4, f.RequestsTo(Gate));
        Assert.Equal(answered ? 0 : 4, f.LoggedStartingWith("AssetDownloader refused the answer of url: " + f.Url(Gate)));
        // Only a readable reply gets as far as this log line; the text must match the logged
        // spelling exactly.
        Assert.Equal(answered ? 1 : 0, f.LogAt(LogLevel.Info).Count(l => l.StartsWith("WatchDog chekcUrl resp: " + reply + ", sec: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_garbled_reply_followed_by_a_good_one_answers_the_gate()
    {
        using var f = new ServicesFixture();
        f.SetContent("watch/cat.json", "{\"is_hit\":0,\"is_teu\":1}");
        // The first two answers are spoilt and the third is good, hence three requests and a
        // single callback.
        f.Faults.Add(new FaultRule { Path = Gate, Garbage = true, Times = 2 });
        var calls = 0;

        Dog.CheckDog("", () => calls++);
        f.FramesUntil(() => Dog.isInit, 60);

        Assert.Equal((true, false, true), (Dog.isInit, Dog.isDog, Dog.isTeu));
        Assert.Equal(1, calls);
        Assert.Equal(3, f.RequestsTo(Gate));
    }

    [Fact]
    public void The_request_names_the_app_and_the_unix_time()
    {
        using var f = new ServicesFixture();
        var before = Tavrik.Utils.GetUnixTime();

        Dog.CheckDog("", null);
        f.FramesUntil(() => Dog.isInit);

        var request = Assert.Single(f.Server.Requests);
        var prefix = Gate + "?req=" + Application.Identifier + "&t=";
        Assert.StartsWith(prefix, request);
        // Everything after the prefix must parse as an integer, so t has to stay the last
        // parameter of the query.
        Assert.InRange(int.Parse(request[prefix.Length..]), before, Tavrik.Utils.GetUnixTime());
    }

    [Theory]
    [InlineData(503)]
    [InlineData(null)]
    public void An_unreachable_gate_is_asked_four_times_and_the_flags_stay_blocked(int? status)
    {
        using var f = new ServicesFixture();
        // A null status stands for a dropped connection; a number is returned as the HTTP status.
        // Both must be retried alike.
        f.Faults.Add(status is { } s ? new FaultRule { Path = Gate, Status = s } : new FaultRule { Path = Gate, Drop = true });
        var calls = 0;

        Dog.CheckDog("", () => calls++);
        // A failed check never calls back, so the wait is for the downloader to go idle.
        f.FramesUntil(() => !AssetDownloader.Instance!.isRunning, 30);
        // The extra second would reveal a fifth attempt or a late callback.
        f.Test.RunFor(1);

        Assert.Equal(4, f.RequestsTo(Gate));
        Assert.Equal(0, calls);
        Assert.Equal((false, true, false), (Dog.isInit, Dog.isDog, Dog.isTeu));
    }

    [Fact]
    public void With_the_services_off_the_gate_stays_unanswered_without_a_request_or_an_error()
    {
        using var f = new ServicesFixture();
        ServicesSettings.Use(ServicesSettings.Off, ServicesSettings.Off);
        var calls = 0;

        Dog.CheckDog("", () => calls++);
        f.Test.RunFor(1);

        Assert.Empty(f.Server.Requests);
        Assert.Equal(0, calls);
        Assert.False(Dog.isInit);
        // Being unanswered still means blocked, so switching the services off does not open the
        // gate.
        Assert.True(Dog.isDog);
        Assert.Empty(f.LogAt(LogLevel.Error));
    }

    [Fact]
    public void A_check_after_the_answer_calls_back_within_the_call_and_sends_nothing()
    {
        using var f = new ServicesFixture();
        // A first check obtains the answer; the callback may be null.
        Dog.CheckDog("", null);
        f.FramesUntil(() => Dog.isInit);
        var requests = f.Server.Requests.Count;
        var calls = 0;

        Dog.CheckDog("", () => calls++);

        // Asserted before another frame runs, so the callback must have come from inside CheckDog
        // itself.
        Assert.Equal(1, calls);
        // Gives a wrongly queued request time to reach the server before the counts are compared.
        f.Test.RunFor(0.5);
        Assert.Equal(requests, f.Server.Requests.Count);
    }

    [Fact]
    public void Two_checks_in_one_second_send_one_request_and_both_callbacks_run_in_order()
    {
        using var f = new ServicesFixture();
        var order = new List<string>();
        // Both checks must fall into one Unix second for their URLs to be equal.
        while (DateTime.UtcNow.Millisecond > 800) Thread.Sleep(20);

        Dog.CheckDog("", () => order.Add("loading"));
        // The URL ends in the Unix second, so this one equals the first. The downloader adds the
        // callback to the waiting task instead of sending a second request, and runs both in the
        // order they were added.
        Dog.CheckDog("", () => order.Add("ads"));
        f.FramesUntil(() => order.Count == 2);

        Assert.Equal(["loading", "ads"], order);
        Assert.Equal(1, f.RequestsTo(Gate));
        Assert.Equal(1, f.LoggedStartingWith("AssetDownloader Task already existed, url: "));
    }

    [Fact]
    public void A_caller_url_is_used_in_place_of_the_services_gate()
    {
        using var f = new ServicesFixture();
        f.SetContent("watch/cat.json", "{\"is_hit\":0,\"is_teu\":0}");
        // With the services off there is no gate address of their own to fall back on, so an
        // answer can only come through the caller's URL.
        ServicesSettings.Use(ServicesSettings.Off, ServicesSettings.Off);

        Dog.CheckDog(f.Url(Gate), null);
        f.FramesUntil(() => Dog.isInit);

        Assert.False(Dog.isDog);
        // The address was passed without a query, so finding one here shows that the parameters
        // are added to a caller's URL too.
        Assert.Equal(1, f.RequestsTo(Gate + "?req="));
    }
}
