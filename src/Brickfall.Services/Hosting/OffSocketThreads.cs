using Microsoft.AspNetCore.Http;

namespace Brickfall.Services.Hosting;

/// <summary>
/// With requests run on the socket threads (<see cref="ServicesOptions.InlineIo"/>), one socket thread serves many
/// connections, so a route that blocks it (a store's synchronous commit or query, a file written, a large body parsed)
/// would hold up all of them. Every route not marked <see cref="AnswersFromMemory"/> therefore continues on the
/// thread pool, and so does each read of its request body, whose completion would otherwise resume it on the socket
/// thread again. Content answers stay where they are, as an event-driven static server answers them.
/// </summary>
internal sealed class OffSocketThreads(RequestDelegate next)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<AnswersFromMemory>() is not null)
        {
            await next(context);
            return;
        }
        await Task.Yield();
        context.Request.Body = new PoolResumingStream(context.Request.Body);
        await next(context);
    }
}
