using Brickfall.Save;

namespace Brickfall.Promo;

public sealed partial class AssetDownloader
{
    /// <summary>One queued request; <see cref="hashKey"/> (the MD5 of the URL) identifies it.</summary>
    public sealed class DownloadTask(string url, bool isContent, Callback<string> callback, float delay, int retry, string hashKey)
    {
        public readonly string url = url;
        public readonly bool isContent = isContent;
        public readonly Callback<string> callback = callback;
        public readonly float delay = delay;
        /// <summary>Attempts still allowed after a failed one.</summary>
        public int retry = retry;
        public readonly string hashKey = hashKey;
        /// <summary>What a body must pass to count as an answer: a reason refuses it; null accepts every body.</summary>
        public Func<byte[], string?>? check;
    }
}
