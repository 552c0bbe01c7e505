using Brickfall.Promo;
using Brickfall.Save;

namespace Brickfall.Tests.Promo;

/// <summary>
/// Stands in for the download queue: requests wait until <see cref="DeliverAll"/>, a request for a URL already
/// waiting joins it (one transfer, every callback called), files go where the queue puts them, and a URL with
/// nothing behind it fails silently.
/// </summary>
internal sealed class FixtureFetcher : IAssetFetcher
{
    private readonly List<Pending> _pending = new();

    public Dictionary<string, string> Texts { get; } = new();
    public Dictionary<string, byte[]> Files { get; } = new();
    public List<(string Url, float Delay, int Retry)> FileRequests { get; } = new();
    public List<string> Transfers { get; } = new();

    public void DownloadContent(string url, float delay, int retry, Callback<string> callback) => Queue(url, true, callback);

    public void DownloadFile(string url, float delay, int retry, Callback<string> callback)
    {
        FileRequests.Add((url, delay, retry));
        Queue(url, false, callback);
    }

    public string GetCachedAssetFilePath(string url) => AssetCache.CachedPathOf(url);

    public void DeliverAll()
    {
        while (_pending.Count > 0)
        {
            var p = _pending[0];
            _pending.RemoveAt(0);
            Transfers.Add(p.Url);
            if (p.IsContent && Texts.TryGetValue(p.Url, out var text)) p.Callbacks.ForEach(c => c(text));
            else if (!p.IsContent && Files.TryGetValue(p.Url, out var bytes))
            {
                var path = AssetCache.PathOf(p.Url);
                File.WriteAllBytes(path, bytes);
                p.Callbacks.ForEach(c => c(path));
            }
        }
    }

    private void Queue(string url, bool isContent, Callback<string> callback)
    {
        if (_pending.Find(p => p.Url == url) is { } waiting) waiting.Callbacks.Add(callback);
        else _pending.Add(new Pending(url, isContent, [callback]));
    }

    private sealed record Pending(string Url, bool IsContent, List<Callback<string>> Callbacks);
}
