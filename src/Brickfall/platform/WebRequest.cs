using Brickfall.Runtime;
using Brickfall.Runtime.Network;

namespace Brickfall.Platform;

/// <summary>
/// The game's HTTP client: a GET built on the main thread and sent when the caller chooses; its handler runs once,
/// on the main thread, with the final <see cref="State"/> and, when it finished, the status, message and body.
/// Requests to our own services wait until the embedded server has started.
/// </summary>
public sealed class WebRequest
{
    private readonly HttpRequest _request;

    private WebRequest(string url, string? saveTo, Action<WebRequest> onCompleted, Func<byte[], string?>? check)
    {
        _request = new HttpRequest(url, _ => onCompleted(this)) { StartAfter = ServicesSettings.ReadyFor(url), SaveBodyTo = saveTo, BodyCheck = check };
    }

    /// <summary>
    /// A GET of <paramref name="url"/>, not yet sent. <paramref name="check"/>, when given, sees a successful body first
    /// and may refuse it (<see cref="BodyRefusal"/>).
    /// </summary>
    public static WebRequest Get(string url, Action<WebRequest> onCompleted, Func<byte[], string?>? check = null) => new(url, null, onCompleted, check);

    /// <summary>
    /// A GET whose successful body is also stored, whole or not at all, in the data-folder file
    /// <paramref name="fullPath"/> before the handler runs; <see cref="SaveError"/> tells whether that worked.
    /// </summary>
    public static WebRequest GetFile(string url, string fullPath, Action<WebRequest> onCompleted, Func<byte[], string?>? check = null) =>
        new(url, fullPath, onCompleted, check);

    /// <summary>Why the check refused the body (which then was not stored); empty when it did not.</summary>
    public string BodyRefusal => _request.BodyRefusal;

    /// <summary>Why the file of <see cref="GetFile"/> could not be written; empty when it was.</summary>
    public string SaveError => _request.SaveError;

    /// <summary>Length and last write time of the file <see cref="GetFile"/> wrote, taken as it was written; null when none was.</summary>
    public (long Length, DateTime WrittenUtc)? SavedFile => _request.SavedFile;

    public string Url => _request.Url;
    public WebRequestState State => (WebRequestState)_request.State;
    public bool IsDone => _request.IsDone;
    /// <summary>What went wrong, for the log; empty when a response arrived.</summary>
    public string Error => _request.Error;
    public int StatusCode => _request.Response?.StatusCode ?? 0;
    public string StatusMessage => _request.Response?.StatusMessage ?? "";
    public byte[] Data => _request.Response?.Body ?? [];
    public string Text => _request.Response?.Text ?? "";
    /// <summary>A response arrived with 2xx or 304.</summary>
    public bool IsSuccess => _request.Response?.IsSuccess ?? false;

    /// <summary>Starts the transfer; the handler runs in a later frame.</summary>
    public void Send() => _request.Send(Engine.Current.MainThread);

    public void Abort() => _request.Abort();
}
