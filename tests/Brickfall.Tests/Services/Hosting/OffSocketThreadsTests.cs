using Brickfall.Services.Hosting;
using Microsoft.AspNetCore.Http;

namespace Brickfall.Tests.Services.Hosting;

/// <summary>
/// Requests run on the socket threads: a route that answers from memory stays on the thread that read the request,
/// every other route, and every read of its body, continues on the thread pool. A dedicated thread stands in for a
/// socket thread (neither belongs to the pool).
/// </summary>
public sealed class OffSocketThreadsTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task Only_routes_not_answered_from_memory_move_to_the_thread_pool(bool fromMemory, bool expectPool)
    {
        bool? routeOnPool = null;
        bool? afterBodyReadOnPool = null;
        var middleware = new OffSocketThreads(async context =>
        {
            routeOnPool = Thread.CurrentThread.IsThreadPoolThread;
            if (!fromMemory)
            {
                // A body whose read completes on another dedicated thread, as a socket's completion would.
                Assert.Equal(0, await context.Request.Body.ReadAsync(new byte[4]));
                afterBodyReadOnPool = Thread.CurrentThread.IsThreadPoolThread;
            }
        });
        var context = new DefaultHttpContext();
        context.Request.Body = new CompletesOnItsOwnThread();
        var metadata = fromMemory ? new EndpointMetadataCollection(AnswersFromMemory.Instance) : EndpointMetadataCollection.Empty;
        context.SetEndpoint(new Endpoint(_ => Task.CompletedTask, metadata, "route"));

        Task? invoked = null;
        var socketThread = new Thread(() => invoked = middleware.InvokeAsync(context));
        socketThread.Start();
        socketThread.Join();
        await invoked!;

        Assert.Equal(expectPool, routeOnPool);
        Assert.Equal(fromMemory ? null : true, afterBodyReadOnPool);
    }

    /// <summary>A stream whose reads complete later on a thread of their own, outside the pool.</summary>
    private sealed class CompletesOnItsOwnThread : MemoryStream
    {
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            var done = new TaskCompletionSource<int>();
            new Thread(() =>
            {
                Thread.Sleep(20);
                done.SetResult(0);
            }).Start();
            return new ValueTask<int>(done.Task);
        }
    }
}
