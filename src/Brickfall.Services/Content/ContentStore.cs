using System.Collections.Concurrent;

namespace Brickfall.Services.Content;

/// <summary>
/// The content folder held in memory. A file is read once and answered from memory after that; every request looks
/// at the file's size and time on disk (one stat, as a static server's open does) and reads it again when they
/// changed, so an edited file is served new on the next request. A file written within a moment of being read may
/// have kept its time and size through the edit, so it is read once more on its next request, as git does for racy
/// entries. Thread-safe.
/// </summary>
public sealed class ContentStore(ContentFolder folder)
{
    /// <summary>Longer than a Linux file system's clock step (a kernel tick): a file read this long after its write is settled.</summary>
    private static readonly TimeSpan SettledAfter = TimeSpan.FromMilliseconds(100);

    private const int MaxDerivedPerFile = 8;

    private readonly ConcurrentDictionary<string, Entry> _files = new(StringComparer.Ordinal);

    public ContentFolder Folder { get; } = folder;

    /// <summary>The file as it is on disk now; null when the name is refused or the file is missing.</summary>
    public ContentFile? Get(string relative) => Current(relative)?.File;

    /// <summary>
    /// The file made into another body by <paramref name="transform"/> for <paramref name="key"/> (the parameters with
    /// one address filled in), kept until the file changes; a few keys per file are kept, others are made each time.
    /// </summary>
    public ContentFile? GetDerived(string relative, string key, Func<byte[], byte[]> transform)
    {
        if (Current(relative) is not { } entry) return null;
        if (entry.Derived.TryGetValue(key, out var made)) return made;
        made = entry.File.WithBytes(transform(entry.File.Bytes));
        if (entry.Derived.Count < MaxDerivedPerFile) entry.Derived.TryAdd(key, made);
        return made;
    }

    /// <summary>Reads every file of the folder, so the first requests are answered from memory too.</summary>
    public int LoadAll()
    {
        var count = 0;
        foreach (var path in Directory.EnumerateFiles(Folder.Root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Folder.Root, path).Replace(Path.DirectorySeparatorChar, '/');
            if (Get(relative) is not null) count++;
        }
        return count;
    }

    private Entry? Current(string relative)
    {
        // A name held was judged when it was first read; only new names go through the folder's checks.
        var path = _files.TryGetValue(relative, out var held) ? held.Path : Folder.Resolve(relative);
        if (path is null) return null;
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            _files.TryRemove(relative, out _);
            return null;
        }
        if (held is not null && held.Settled && held.Matches(info)) return held;
        return Load(relative, path, info, held);
    }

    private Entry? Load(string relative, string path, FileInfo info, Entry? held)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return held;
        }
        info.Refresh();
        var settled = DateTime.UtcNow - info.LastWriteTimeUtc > SettledAfter && bytes.Length == info.Length;
        // Same bytes read again: keep the entry, and the forms already made for it.
        var entry = held is not null && held.File.Bytes.AsSpan().SequenceEqual(bytes)
            ? held with { Length = info.Length, LastWriteUtc = info.LastWriteTimeUtc, Settled = settled }
            : new Entry(ContentFile.From(bytes, info.LastWriteTimeUtc, relative), path, info.Length, info.LastWriteTimeUtc, settled);
        _files[relative] = entry;
        return entry;
    }

    private sealed record Entry(ContentFile File, string Path, long Length, DateTime LastWriteUtc, bool Settled)
    {
        public ConcurrentDictionary<string, ContentFile> Derived { get; init; } = new(StringComparer.Ordinal);

        public bool Matches(FileInfo info) => info.Length == Length && info.LastWriteTimeUtc == LastWriteUtc;
    }
}
