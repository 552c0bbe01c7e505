using System.Buffers;

namespace Brickfall.Runtime;

/// <summary>
/// One background thread that saves snapshots. Only the newest submitted snapshot is kept, so a burst of
/// saves costs one or two file writes; the thread never sees the live preferences, only immutable snapshots.
/// </summary>
internal sealed class PrefsWriterThread
{
    private readonly PrefsFile _file;
    private readonly Thread _thread;
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly object _gate = new();
    private PrefsSnapshot? _pending;
    private long _submittedVersion;
    private long _writtenVersion;
    private bool _busy;
    private bool _stopping;
    private bool _failing;

    public PrefsWriterThread(PrefsFile file, long initialVersion)
    {
        _file = file;
        _submittedVersion = initialVersion;
        _writtenVersion = initialVersion;
        _thread = new Thread(Run) { IsBackground = true, Name = "Brickfall prefs writer" };
        _thread.Start();
    }

    /// <summary>Version of the newest snapshot submitted and not known to have failed.</summary>
    public long SubmittedVersion
    {
        get
        {
            lock (_gate)
            {
                return _submittedVersion;
            }
        }
    }

    /// <summary>Replaces any snapshot still waiting with <paramref name="snapshot"/> and wakes the thread.</summary>
    public void Submit(PrefsSnapshot snapshot)
    {
        lock (_gate)
        {
            _pending = snapshot;
            _submittedVersion = snapshot.Version;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until nothing is waiting or being written; true when <paramref name="version"/> is on disk.</summary>
    public bool WaitUntilIdle(long version)
    {
        lock (_gate)
        {
            while (_pending is not null || _busy)
            {
                Monitor.Wait(_gate);
            }

            return _writtenVersion >= version;
        }
    }

    /// <summary>Writes whatever is still waiting, then ends the thread.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _thread.Join();
    }

    private void Run()
    {
        while (true)
        {
            PrefsSnapshot snapshot;
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
                while (_pending is null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_pending is null)
                {
                    return;
                }

                snapshot = _pending;
                _pending = null;
                _busy = true;
            }

            Save(snapshot);
        }
    }

    private void Save(PrefsSnapshot snapshot)
    {
        Exception? error = null;
        try
        {
            _buffer.ResetWrittenCount();
            PrefsJson.Write(_buffer, snapshot.Entries);
            _file.Replace(_buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
        }

        bool wasFailing;
        lock (_gate)
        {
            wasFailing = _failing;
            _failing = error is not null;
            if (error is null)
            {
                _writtenVersion = snapshot.Version;
            }
            else if (_pending is null)
            {
                // Mark the values unsaved so that the next Flush tries again.
                _submittedVersion = _writtenVersion;
            }
        }

        // Report only changes of state: the game saves many times a second and a full disk would flood the log.
        if (error is not null && !wasFailing)
        {
            Debug.LogError($"Could not save preferences to {_file.Path}: {error.Message}");
        }
        else if (error is null && wasFailing)
        {
            Debug.Log($"Preferences saved to {_file.Path} again.");
        }
    }
}
