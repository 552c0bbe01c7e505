using System.Globalization;

namespace Brickfall.Runtime;

/// <summary>
/// String preferences persisted as one JSON object of string values in <c>prefs.json</c> in a data directory.
/// Reads and writes work on memory. <see cref="Flush"/> is cheap enough to call every frame: it copies the
/// values (only if something changed) and hands the copy to a background thread, which writes the newest copy
/// to a temp file, fsyncs it and renames it over <c>prefs.json</c>. Guarantees: once Flush returns, the values
/// reach the disk within about two file writes (a few milliseconds); at any moment, even if the process is
/// killed, <c>prefs.json</c> is a complete old or new file. <see cref="FlushNow"/> and <see cref="Dispose"/>
/// block until everything handed over is on disk. Members may be called from any thread.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    /// <summary>Name of the preferences file inside the data directory.</summary>
    public const string FileName = "prefs.json";

    private readonly object _gate = new();
    private readonly OrderedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly PrefsWriterThread? _writer;
    private long _version;
    private bool _disposed;

    /// <summary>
    /// Opens the preferences in <paramref name="dataDirectory"/> (created if missing). A missing file gives an
    /// empty store; a damaged one is kept aside under a <c>.corrupt-</c> name and reported with an error log, and
    /// every record that can still be read from it is kept. Throws <see cref="PrefsUnreadableException"/> when the
    /// file exists but cannot be read.
    /// </summary>
    public PreferencesStore(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        Directory.CreateDirectory(dataDirectory);
        var file = new PrefsFile(dataDirectory, FileName);
        FilePath = file.Path;
        PrefsLoad load = file.Load();
        foreach (var (key, value) in load.Entries)
        {
            _values[key] = value;
        }

        CanSave = load.CanSave;
        _writer = load.CanSave ? new PrefsWriterThread(file, _version) : null;
        // Salvaged or set-aside records are written back at the next flush.
        if (load.Changed) _version++;
    }

    /// <summary>Sees every snapshot handed to the writer, on the flushing thread; lets tests stop "the disk" at any save.</summary>
    internal Action<IReadOnlyList<KeyValuePair<string, string>>>? SnapshotSubmitted { get; set; }

    /// <summary>Full path of <c>prefs.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>False when a damaged file could not be moved aside; changes then stay in memory only.</summary>
    public bool CanSave { get; }

    /// <summary>The keys in the order they were first added.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return [.. _values.Keys];
            }
        }
    }

    /// <summary>Whether <paramref name="key"/> has a value.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    /// <summary>Sets <paramref name="key"/> to <paramref name="value"/>; a new key goes after the existing ones.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.TryGetValue(key, out string? old) && old == value)
            {
                return;
            }

            _values[key] = value;
            _version++;
        }
    }

    /// <summary>The value of <paramref name="key"/> as an integer, or <paramref name="defaultValue"/> when it is missing or not one.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? text;
        lock (_gate)
        {
            _values.TryGetValue(key, out text);
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> as decimal text, independent of the current culture.</summary>
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Removes <paramref name="key"/>; returns whether it existed.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_values.Remove(key))
            {
                return false;
            }

            _version++;
            return true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.Count == 0)
            {
                return;
            }

            _values.Clear();
            _version++;
        }
    }

    /// <summary>
    /// Hands the current values to the background writer and returns at once; does nothing when nothing changed
    /// since the last flush. The values are on disk a few milliseconds later.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            SubmitIfChanged();
        }
    }

    /// <summary>Flushes and waits until the values are on disk; false if they could not be saved.</summary>
    public bool FlushNow()
    {
        long version;
        lock (_gate)
        {
            ThrowIfDisposed();
            SubmitIfChanged();
            version = _version;
        }

        return _writer?.WaitUntilIdle(version) ?? false;
    }

    /// <summary>Saves any unflushed changes, waits until they are on disk and stops the writer thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            SubmitIfChanged();
            _disposed = true;
        }

        _writer?.Stop();
    }

    private void SubmitIfChanged()
    {
        if (_writer is null || _writer.SubmittedVersion == _version)
        {
            return;
        }

        var snapshot = new PrefsSnapshot(_version, [.. _values]);
        SnapshotSubmitted?.Invoke(snapshot.Entries);
        _writer.Submit(snapshot);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
