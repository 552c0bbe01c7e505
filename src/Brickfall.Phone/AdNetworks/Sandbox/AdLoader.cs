using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// One load of one ad: asks the fill source and ends in exactly one outcome on the main thread, a fill or a failure
/// with its message, by <see cref="AdSandbox.LoadDeadlineSeconds"/> at the latest. Answers after the end are ignored.
/// </summary>
internal static class AdLoader
{
    public static void Load(AdFillRequest request, Action<AdFill> loaded, Action<string> failed)
    {
        var main = Engine.Current.MainThread;
        var ended = false;
        SandboxTimer? deadline = null;

        void End(AdFillAnswer answer)
        {
            if (ended) return;
            ended = true;
            deadline?.Cancel();
            if (answer.Fill is { } fill && Problem(request, fill) is null) loaded(fill);
            else failed(answer.Fill is { } bad ? Problem(request, bad)! : answer.Error);
        }

        deadline = AdSandbox.Scheduler.After(AdSandbox.LoadDeadlineSeconds, () => End(AdFillAnswer.NoFill("Timeout")));
        try
        {
            AdSandbox.FillSource.Request(request, answer => main.Post(() => End(answer)));
        }
        catch (Exception e)
        {
            main.Post(() => End(AdFillAnswer.NoFill("Network error: " + e.Message)));
        }
    }

    // A fill that cannot be shown is a failure, not a load.
    private static string? Problem(AdFillRequest request, AdFill fill)
    {
        if (!File.Exists(fill.CreativePath)) return "Internal error: the creative could not be read";
        if (request.Kind == AdKind.RewardedVideo && !(fill.VideoSeconds > 0)) return "Internal error: the video has no length";
        return null;
    }
}
