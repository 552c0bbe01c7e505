using System.Net;
using System.Net.Sockets;
using Brickfall.Phone.Analytics;

namespace Brickfall.Tests.Phone.Analytics;

public sealed class HttpBatchPosterTests
{
    [Fact]
    public async Task A_post_still_out_when_the_run_closes_the_poster_fails_quietly_instead_of_throwing()
    {
        // A collector that takes the connection and never answers, so the post is out when the poster is closed.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var accepted = listener.AcceptSocketAsync();
        var poster = new HttpBatchPoster(new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/analytics/v1/batch"));

        var post = Task.Run(() => poster.Post("{}\n"u8.ToArray(), 1, CancellationToken.None));
        using var socket = await accepted.WaitAsync(TimeSpan.FromSeconds(10));
        await Task.Delay(100);
        poster.Dispose();

        var outcome = await post.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(PostResult.Unavailable, outcome.Result);
    }
}
