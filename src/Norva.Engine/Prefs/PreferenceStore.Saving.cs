namespace Norva.Engine.Prefs;

public sealed partial class PreferenceStore
{
    /// <summary>Called by the engine after every frame: what changed during it goes to disk now (or, while saves fail, after a back-off).</summary>
    internal void EndOfFrame()
    {
        if (_framesToSkip > 0)
        {
            _framesToSkip--;
            return;
        }
        Flush();
    }

    /// <summary>
    /// Readies the file format's writer (its first use builds its tables, tens of milliseconds),
    /// so a game can pay for that on a worker rather than in the frame of its first save.
    /// </summary>
    public static void WarmUp() => _ = PrefsFileFormat.Serialize([new("warm", PrefValue.FromInt(1)), new("up", PrefValue.FromText("yes"))]);

    /// <summary>Writes pending changes; true when everything written so far is on disk.</summary>
    public bool Flush()
    {
        if (FilePath is null)
        {
            return true;
        }
        lock (_saveGate)
        {
            byte[] bytes;
            lock (_gate)
            {
                if (!_dirty)
                {
                    return _saveProblem is null;
                }
                if (_readOnly)
                {
                    // A reader's own writes stay in memory; the writer's file is not touched.
                    return false;
                }
                var sorted = new List<KeyValuePair<string, PrefValue>>(_values);
                sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
                bytes = PrefsFileFormat.Serialize(sorted);
                // Writes that arrive while this one is on its way mark the store dirty again.
                _dirty = false;
            }
            SaveAttempts++;
            string? problem = bytes.LongLength > MaxFileBytes
                ? $"the values take {bytes.LongLength} bytes, more than the {RegularFile.Describe(MaxFileBytes)} a preferences file may hold"
                : null;
            if (problem is null)
            {
                try
                {
                    Save(bytes);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    problem = ex.Message;
                }
            }
            if (problem is not null)
            {
                lock (_gate)
                {
                    _dirty = true;
                }
                return Failed(problem);
            }
            _backoff = 0;
            _framesToSkip = 0;
            if (_saveProblem is not null)
            {
                _saveProblem = null;
                _log.Warn($"preferences saved to {FilePath} again");
                SaveStateChanged?.Invoke(null);
            }
            return true;
        }
    }

    private bool Failed(string problem)
    {
        _framesToSkip = _backoff;
        _backoff = Math.Clamp(_backoff * 2, 1, MaxBackoffFrames);
        if (_saveProblem is null)
        {
            _saveProblem = problem;
            _failingSince = DateTime.UtcNow;
            _log.Warn($"preferences could not be saved to {FilePath} ({problem}); keeping the values in memory and retrying");
            SaveStateChanged?.Invoke(problem);
        }
        else
        {
            // A streak is logged once, but losing the folder for good is news even in the middle of one.
            if (_folderLost is not null && !_folderLostSaid)
            {
                _log.Warn($"preferences could not be saved to {FilePath} ({problem})");
            }
            _saveProblem = problem;
        }
        _folderLostSaid |= _folderLost is not null;
        return false;
    }

    private void Save(byte[] bytes)
    {
        bool remake = false;
        if (_lock is not null && !_lock.StillInPlace(out bool missing))
        {
            // The lock file (or the whole folder) was removed while this store held it.
            _lock.Dispose();
            _lock = null;
            if (missing)
            {
                remake = true;
                _log.Warn($"the data folder {_folder} or its lock vanished while the game ran; making it again");
            }
            else
            {
                _folderLost = "another Norva made a new lock there";
            }
        }
        if (_folderLost is not null)
        {
            throw new IOException($"the data folder {_folder} was removed while the game ran and {_folderLost}; what was saved there stays, and this run no longer saves");
        }
        if (_lock is null)
        {
            // The folder could not be locked when the store opened (missing, read-only), or vanished since: take it now.
            switch (FolderLock.TryTake(_folder!, _kind, remake, out var taken, out var holder, out var error))
            {
                case FolderLock.Result.Taken:
                    _lock = taken;
                    RemoveStaleTemporaries();
                    break;
                case FolderLock.Result.HeldElsewhere when remake:
                case FolderLock.Result.MadeMeanwhile:
                    _folderLost = holder.Pid is int pid ? $"process {pid} has written there since" : "another Norva has written there since";
                    throw new IOException($"the data folder {_folder} was removed while the game ran and {_folderLost}; what was saved there stays, and this run no longer saves");
                case FolderLock.Result.HeldElsewhere:
                    throw new DataFolderInUseException(_folder!, holder.Pid);
                default:
                    // A refused lock names itself; anything else is said as the folder's fault.
                    throw new IOException(error.StartsWith("the lock ", StringComparison.Ordinal) ? error : $"the data folder cannot be locked for writing: {error}");
            }
        }
        if (_damagedInPlaceReason is not null)
        {
            var kept = MoveAside(FilePath!);
            _log.Warn($"preferences file {FilePath} is damaged ({_damagedInPlaceReason}); moved it to {kept} before saving");
            _damagedInPlaceReason = null;
        }
        var outcome = DurableFile.Replace(WriteTarget(), BackupPath, keepBackup: _mainIsGood, bytes, FlushFolder);
        _mainIsGood = true;
        if (outcome.BackupError is not null && !_backupFailing)
        {
            _log.Warn($"preferences backup {BackupPath} could not be refreshed ({outcome.BackupError}); the older backup stays");
        }
        _backupFailing = outcome.BackupError is not null;
        if (outcome.FolderFlushError is not null && !_flushFailing)
        {
            _log.Warn($"preferences saved to {FilePath}, but its folder could not be flushed ({outcome.FolderFlushError}); the save may not survive a power cut");
        }
        _flushFailing = outcome.FolderFlushError is not null;
    }

    /// <summary>prefs.json, or the file it links to: replacing the link itself would split the save in two.</summary>
    private string WriteTarget()
    {
        var path = FilePath!;
        if (new FileInfo(path).LinkTarget is null)
        {
            return path;
        }
        FileSystemInfo? target;
        try
        {
            target = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (IOException ex)
        {
            throw new IOException($"{path} is a symbolic link that cannot be followed ({ex.Message})", ex);
        }
        if (target is null)
        {
            return path;
        }
        if (_linkNoted != target.FullName)
        {
            _linkNoted = target.FullName;
            _log.Write($"preferences file {path} is a symbolic link; saving through it to {target.FullName}");
        }
        return target.FullName;
    }

    /// <summary>Temporary files of saves that never reached their rename (a killed writer); only the lock holder may remove them.</summary>
    private void RemoveStaleTemporaries()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(_folder!, DurableFile.TempPrefix(FilePath!) + "*"))
            {
                try
                {
                    File.Delete(file);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Harmless where it is; the next writer tries again.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed (written but not read): leftovers stay.
        }
    }
}
