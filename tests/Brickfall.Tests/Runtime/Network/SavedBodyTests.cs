/*
 * Fetches a small body from a HostileServer with SaveBodyTo set and compares what the request
 * reports with the file on disk. Get sends the request and runs frames until the callback hands it
 * back. The theory covers an answer of 200, which must leave a file, and one of 404, which must
 * leave none.
 */
using Brickfall.Runtime;
using Brickfall.Runtime.Network;
using Brickfall.Tests.Support;
using Microsoft.AspNetCore.Http;
using HttpRequest = Brickfall.Runtime.Network.HttpRequest;

namespace Brickfall.Tests.Runtime.Network;

/// <summary>A body saved to a file on the transfer's thread: its folder, and the stamp the frame thread is handed.</summary>
public sealed class SavedBodyTests
{
    private static HttpRequest Get(EngineTestScope scope, string url, string saveTo)
    {
        HttpRequest? done = null;
        new HttpRequest(url, r => done = r) { SaveBodyTo = saveTo }.Send(scope.Engine.MainThread);
        for (var frame = 0; frame < 600 && done is null; frame++)
        {
            HttpTransport.WaitUntilIdle(TimeSpan.FromMilliseconds(50));
            scope.Test.Frame();
        }
        return done ?? throw new Xunit.Sdk.XunitException("the request did not complete");
    }

    [Theory]
    [InlineData("/body", "picture bytes", true)]
    [InlineData("/missing", "", false)]
    public void A_saved_body_gets_its_folder_made_and_the_files_length_and_time_handed_over(string path, string body, bool saved)
    {
        using var scope = new EngineTestScope();
        using var server = new HostileServer(c =>
        {
            if (c.Request.Path.Value == "/body") return c.Response.WriteAsync(body);
            c.Response.StatusCode = 404;
            return Task.CompletedTask;
        });
        var folder = Path.Combine(Path.GetTempPath(), "brickfall-saved-" + Guid.NewGuid().ToString("N"));
        // Neither the folder nor deeper exists yet, so the file can only appear if the transfer
        // makes both levels.
        var file = Path.Combine(folder, "deeper", "file");
        try
        {
            var request = Get(scope, server.BaseUrl + path, file);

            // Holds for the 404 too: with nothing to save, no save has failed.
            Assert.Equal("", request.SaveError);
            Assert.Equal(saved, File.Exists(file));
            if (!saved)
            {
                Assert.Null(request.SavedFile);
                return;
            }
            var written = new FileInfo(file);
            Assert.Equal((written.Length, written.LastWriteTimeUtc), request.SavedFile);
            Assert.Equal(body, File.ReadAllText(file));
        }
        finally
        {
            // The 404 case may not have made the folder, and Directory.Delete throws on a missing
            // one.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
