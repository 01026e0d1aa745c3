using System.Globalization;

namespace Platform.Storage;

// What interrupted writes and unreadable files leave behind: leftover temporary files and set-aside files.
public sealed partial class FilePreferenceStore
{
    /// <summary>Deletes temporary files left by interrupted writes: the shared name of earlier versions, and those of processes that are gone.</summary>
    private void DeleteLeftoverTemps()
    {
        string[] names;
        try
        {
            // The pattern is deliberately wide; IsLeftover decides which matches may go.
            names = Directory.Exists(Folder) ? Directory.GetFiles(Folder, FileName + "*" + TempSuffix) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var path in names)
        {
            if (IsLeftover(Path.GetFileName(path)))
            {
                DeleteLeftover(path);
            }
        }
    }

    private static bool IsLeftover(string name)
    {
        if (name == SharedTempFileName)
        {
            return true;
        }
        // The length test leaves at least one character between prefix and suffix, so the slice
        // below cannot get a negative length. The search pattern has already matched the suffix.
        if (name.Length <= TempPrefix.Length + TempSuffix.Length || !name.StartsWith(TempPrefix, StringComparison.Ordinal))
        {
            return false;
        }
        var middle = name.AsSpan(TempPrefix.Length, name.Length - TempPrefix.Length - TempSuffix.Length);
        var dash = middle.IndexOf('-');
        // The middle must be digits, a dash, digits: "4120-7" gives process 4120, while "4120",
        // "-7" and "4120-x" are refused and their files kept.
        if (dash <= 0 || !int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid <= 0
            || !int.TryParse(middle[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            return false;
        }
        // A live process may be in the middle of its write; its file is its own.
        return pid != Environment.ProcessId && !ProcessIsRunning(pid);
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id. An id since reused by
    /// another process counts as running, so that file stays.
    /// </summary>
    private static bool ProcessIsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void DeleteLeftover(string path)
    {
        try
        {
            File.Delete(path);
            _log.Warning("Deleted [" + path + "], left by an interrupted preference write.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("Could not delete [" + path + "], left by an interrupted preference write: " + e.Message);
        }
    }

    private void Unreadable(string reason)
    {
        _unreadableReason = reason;
        // Named after the moment it was found unreadable, so a set-aside retried later keeps its name (and its error).
        _unreadableAt = _utcNow();
        TrySetAside(reason);
    }

    private bool TrySetAside(string reason)
    {
        var isFolder = Directory.Exists(FilePath);
        if (!isFolder && !File.Exists(FilePath))
        {
            // Someone moved it away in the meantime: nothing is left to protect.
            _unreadableReason = null;
            return true;
        }
        var stamp = _unreadableAt.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path.Combine(Folder, CorruptPrefix + stamp);
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = Path.Combine(Folder, CorruptPrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
        }
        try
        {
            if (isFolder)
            {
                Directory.Move(FilePath, target);
            }
            else
            {
                // The target is free (checked above). Only a move that may overwrite is a plain rename: the other,
                // refused a rename, copies the file and leaves the copy when the delete fails, once at every retry.
                File.Move(FilePath, target, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_lastWriteError != e.Message)
            {
                _lastWriteError = e.Message;
                _log.Error("Could not read the preferences in [" + FilePath + "] (" + reason + ") nor set the file aside as ["
                    + target + "]: " + e.Message + " Starting with no preferences; the file is left untouched and nothing is"
                    + " written until it can be set aside.");
            }
            return false;
        }
        _unreadableReason = null;
        SetAsidePath = target;
        _log.Error("Could not read the preferences in [" + FilePath + "] (" + reason + "); set the file aside as [" + target
            + "] and starting with no preferences.");
        SetAside?.Invoke(target);
        return true;
    }
}
