/*
 * Exercises AssetDownloader against the server that ServicesFixture provides, asking for text with
 * DownloadContent and for cached files with DownloadFile. The queue takes one task at a time: each
 * attempt waits out the task's delay and sends a request, and the task ends by calling its
 * callbacks or by running out of retries. A dropped task calls nobody, so tests of failures wait
 * for isRunning to fall or for a later task's callback. Fault rules shape the server's answers,
 * and the request counts and log lines show how many attempts were made.
 */
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Services.Faults;
using Brickfall.Tests.Support;
using Tavrik;

namespace Brickfall.Tests.Promo;

public sealed class AssetDownloaderTests
{
    private const string Catalogue = "/remote_config/conf/normal.conf";
    private const string Icon = "/remote_config/icon/lanternhop.png";
    private const string Picture = "/remote_config/pic/orbitgardener_1.png";
    private const string Missing = "/remote_config/pic/missing.png";
    /// <summary>
    /// Common start of the line logged for an error status; a test adds the code and reason, or
    /// uses the bare prefix to show that no such line exists.
    /// </summary>
    private const string ErrorLine = "Request finished Successfully, but the server sent an error. Status Code: ";

    /// <summary>
    /// Looked up on each use and not stored, so it follows whichever instance is current.
    /// </summary>
    private static AssetDownloader Queue => AssetDownloader.Instance!;

    [Fact]
    public void Tasks_run_strictly_in_the_order_asked_each_after_the_previous_completes()
    {
        using var f = new ServicesFixture();
        var order = new List<string>();
        // Holding back the first answer by 150 ms would let the later two overtake it if the queue
        // ran tasks side by side.
        f.Faults.Add(new FaultRule { Path = Catalogue, DelayMs = 150 });

        Queue.DownloadContent(f.Url(Catalogue), 0, 0, _ => order.Add("catalogue"));
        Queue.DownloadFile(f.Url(Icon), 0, 0, _ => order.Add("icon"));
        Queue.DownloadFile(f.Url(Picture), 0, 0, _ => order.Add("picture"));
        f.FramesUntil(() => order.Count == 3);

        Assert.Equal(["catalogue", "icon", "picture"], order);
        Assert.Equal([Catalogue, Icon, Picture], f.Server.Requests.ToArray());
        // A finished queue must be idle with both the list and the dictionary empty; a task left
        // in either would outlive its download.
        Assert.False(Queue.isRunning);
        Assert.Empty(Queue.taskList);
        Assert.Empty(Queue.taskDict);
    }

    [Fact]
    public void Requests_for_a_pending_url_join_it_one_request_serves_all_in_request_order()
    {
        using var f = new ServicesFixture();
        var calls = new List<(string Who, string Path)>();
        var url = f.Url(Picture);

        // The delay of 0.2 s keeps this task waiting when the second request comes at 0.1 s. The
        // second one's own delay and retry start no transfer, hence the single request below.
        Queue.DownloadFile(url, 0.2f, 1, p => calls.Add(("first", p)));
        f.Test.RunFor(0.1);
        Queue.DownloadFile(url, 0, 3, p => calls.Add(("second", p)));
        f.FramesUntil(() => calls.Count == 2);

        // The cache file is named by the MD5 of the URL, so both callbacks receive the same path.
        var expected = Utils.GetDataPath() + "/" + Utils.Md5Sum(url);
        Assert.Equal([("first", expected), ("second", expected)], calls);
        Assert.Equal(1, f.RequestsTo(Picture));
        Assert.Equal(1, f.Logged("AssetDownloader Task already existed, url: " + url));
        Assert.Equal(File.ReadAllBytes(Path.Combine(f.Server.Content.Root, Picture.TrimStart('/'))), File.ReadAllBytes(expected));
        Assert.Equal(expected, Queue.GetCachedAssetFilePath(url));
        Assert.True(Queue.IsAssetCached(url));
    }

    [Fact]
    public void A_file_request_joining_a_content_request_receives_the_text_and_no_file_is_written()
    {
        using var f = new ServicesFixture();
        var url = f.Url(Catalogue);
        var answers = new List<string>();

        Queue.DownloadContent(url, 0, 0, answers.Add);
        // The task keeps the kind it was created with, so this callback gets the catalogue text
        // where a file request would normally get a path.
        Queue.DownloadFile(url, 0, 0, answers.Add);
        f.FramesUntil(() => answers.Count == 2);

        Assert.StartsWith("{", answers[0]);
        Assert.Equal(answers[0], answers[1]);
        Assert.Equal("", Queue.GetCachedAssetFilePath(url));
        Assert.False(File.Exists(Utils.GetDataPath() + "/" + Utils.Md5Sum(url)));
    }

    /// <summary>
    /// The first request is not counted as a retry: retry 3 gives 1 + 3 = 4 attempts, and retry 0
    /// still gives one.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 1)]
    public void A_failing_url_is_tried_retry_plus_one_times_logged_each_time_and_never_calls_back(int retry, int attempts)
    {
        using var f = new ServicesFixture();
        var calls = 0;
        var after = 0;

        Queue.DownloadContent(f.Url(Missing), 0, retry, _ => calls++);
        // The failing task gives no sign of its own, so this one marks the moment the queue has
        // dropped it and moved on.
        Queue.DownloadContent(f.Url(Catalogue), 0, 0, _ => after++);
        f.FramesUntil(() => after == 1);

        Assert.Equal(0, calls);
        Assert.Equal(attempts, f.RequestsTo(Missing));
        Assert.Equal(attempts, f.LoggedStartingWith(ErrorLine + "404-Not Found Message: "));
        Assert.Equal(Missing, f.Server.Requests.ElementAt(attempts - 1));
        // Tasks are keyed by the MD5 of their URL, and the key must go once the retries are spent.
        Assert.False(Queue.IsTaskExisted(Utils.Md5Sum(f.Url(Missing))));
    }

    [Fact]
    public void A_url_asked_again_after_its_task_was_dropped_starts_afresh()
    {
        using var f = new ServicesFixture();
        // Times = 1 spoils just the first answer; with retry 0 that drops the task, and the second
        // call has to make a request of its own.
        f.Faults.Add(new FaultRule { Path = Catalogue, Status = 500, Times = 1 });
        var calls = 0;

        Queue.DownloadContent(f.Url(Catalogue), 0, 0, _ => calls++);
        f.FramesUntil(() => !Queue.isRunning, 10);
        Assert.Equal(0, calls);

        Queue.DownloadContent(f.Url(Catalogue), 0, 0, _ => calls++);
        f.FramesUntil(() => calls == 1);
        Assert.Equal(1, calls);
        Assert.Equal(2, f.RequestsTo(Catalogue));
    }

    /// <summary>
    /// With retry 3 allowed, a status taken for a failure would show up as extra requests. The body
    /// starts as null, so even an empty text, as a 204 may bring, counts as delivered.
    /// </summary>
    [Theory]
    [InlineData(304)]
    [InlineData(204)]
    [InlineData(299)]
    public void Status_304_and_every_2xx_count_as_success(int status)
    {
        using var f = new ServicesFixture();
        f.Faults.Add(new FaultRule { Path = Catalogue, Status = status });
        string? body = null;

        Queue.DownloadContent(f.Url(Catalogue), 0, 3, t => body = t);
        f.FramesUntil(() => body is not null);

        Assert.NotNull(body);
        Assert.Equal(1, f.RequestsTo(Catalogue));
        Assert.Equal(0, f.LoggedStartingWith(ErrorLine));
    }

    [Fact]
    public void With_delay_0_the_request_leaves_one_frame_after_the_task_is_taken()
    {
        using var f = new ServicesFixture();
        string? body = null;

        // The call takes the task at once, so isRunning and currentTask are set before any frame,
        // while nothing is in flight yet. The first frame must pass without a body and the second
        // must bring it.
        Queue.DownloadContent(f.Url(Catalogue), 0, 0, t => body = t);
        Assert.True(Queue.isRunning);
        Assert.Same(Queue.taskList[0], Queue.currentTask);
        Assert.Equal(0, Brickfall.Runtime.Network.HttpTransport.InFlight);
        f.Test.Frame();
        Assert.Null(body);
        f.Test.Frame();
        Assert.NotNull(body);
    }

    /// <summary>
    /// With a delay of 0.5 s nothing is sent at 0.45 s and one request is out at 0.55 s. It fails
    /// with 503, the delay starts over, nothing has arrived at 0.95 s, and the second attempt has
    /// delivered by 1.15 s.
    /// </summary>
    [Fact]
    public void A_delay_holds_each_attempt_back_by_that_many_seconds()
    {
        using var f = new ServicesFixture();
        f.Faults.Add(new FaultRule { Path = Icon, Status = 503, Times = 1 });
        string? path = null;

        Queue.DownloadFile(f.Url(Icon), 0.5f, 1, p => path = p);
        f.Test.RunFor(0.45);
        Assert.Equal(0, f.RequestsTo(Icon));
        f.Test.RunFor(0.1);
        Assert.Equal(1, f.RequestsTo(Icon));
        f.Test.RunFor(0.4);
        Assert.Null(path);
        f.Test.RunFor(0.2);
        Assert.NotNull(path);
        Assert.Equal(2, f.RequestsTo(Icon));
    }

    [Fact]
    public void A_throwing_callback_is_logged_the_others_still_run_and_the_queue_goes_on()
    {
        using var f = new ServicesFixture();
        var calls = new List<string>();
        var url = f.Url(Catalogue);

        // The throwing callback comes first on purpose: the one that joined the same task and the
        // task behind it must both still be served.
        Queue.DownloadContent(url, 0, 0, _ => throw new InvalidOperationException("boom"));
        Queue.DownloadContent(url, 0, 0, _ => calls.Add("joined"));
        Queue.DownloadContent(f.Url(Icon), 0, 0, _ => calls.Add("next"));
        f.FramesUntil(() => calls.Count == 2);

        Assert.Equal(["joined", "next"], calls);
        Assert.Single(f.LogAt(LogLevel.Error), l => l.StartsWith("AssetDownloader a callback failed for url: " + url, StringComparison.Ordinal));
        Assert.False(Queue.isRunning);
    }

    [Fact]
    public void A_cache_file_that_cannot_be_written_counts_as_a_failed_attempt_and_the_queue_goes_on()
    {
        using var f = new ServicesFixture();
        var url = f.Url(Icon);
        // A folder under the cache file's name makes the write fail.
        Directory.CreateDirectory(Utils.GetDataPath() + "/" + Utils.Md5Sum(url));
        var calls = 0;
        var next = 0;

        Queue.DownloadFile(url, 0, 1, _ => calls++);
        Queue.DownloadContent(f.Url(Catalogue), 0, 0, _ => next++);
        f.FramesUntil(() => next == 1);

        Assert.Equal(0, calls);
        Assert.Equal(1, next);
        // Retry 1 allows two attempts. Both transfers reach the server and both fail at the write,
        // so there are two requests and two warnings.
        Assert.Equal(2, f.RequestsTo(Icon));
        Assert.Equal(2, f.LogAt(LogLevel.Warning).Count(l => l.StartsWith("AssetDownloader cannot write the cache file of url: " + url, StringComparison.Ordinal)));
        // The body passes through a ".part" file beside the cache name, which must not stay behind
        // when the write fails.
        Assert.False(File.Exists(Utils.GetDataPath() + "/" + Utils.Md5Sum(url) + ".part"));
    }

    [Fact]
    public void Nothing_is_cached_for_a_url_never_downloaded_and_a_torn_transfer_leaves_no_file()
    {
        using var f = new ServicesFixture();
        var url = f.Url(Picture);
        // Without a Times limit the rule cuts both attempts short, so the task ends without a
        // callback and the wait has to be on isRunning.
        f.Faults.Add(new FaultRule { Path = Picture, Truncate = true });
        var calls = 0;

        Assert.Equal("", Queue.GetCachedAssetFilePath(url));
        Queue.DownloadFile(url, 0, 1, _ => calls++);
        f.FramesUntil(() => !Queue.isRunning, 20);

        Assert.Equal(0, calls);
        Assert.Equal(2, f.RequestsTo(Picture));
        Assert.Equal("", Queue.GetCachedAssetFilePath(url));
        // The wildcard catches a leftover ".part" file as well as the cache file itself.
        Assert.Empty(Directory.GetFiles(Utils.GetDataPath(), Utils.Md5Sum(url) + "*"));
    }
}
