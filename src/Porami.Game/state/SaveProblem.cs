using Native = Microsoft.Data.Sqlite;

namespace Porami.Game.State;

/// <summary>What keeps the game from reading or writing the player's save, told as what it is.</summary>
public enum SaveTrouble
{
    /// <summary>The disk (or the player's quota on it) has no room left.</summary>
    DiskFull,
    /// <summary>The disk is mounted read-only.</summary>
    ReadOnlyDisk,
    /// <summary>The folder or the file may not be written by this user.</summary>
    NoPermission,
    /// <summary>photo.db is a folder.</summary>
    IsFolder,
    /// <summary>photo.db is a link to something that is not there.</summary>
    BrokenLink,
    /// <summary>Another running game (or another program) holds the data folder or the file.</summary>
    InUse,
    /// <summary>Anything else the system refused (an I/O error of the disk, a name it cannot take).</summary>
    Other,
}

/// <summary>
/// A trouble of the machine with the save, with the detail for the log. Worked out from the error the system
/// gave and, where that alone is not enough (SQLite says only "unable to open" or "read-only"), from a look at
/// the file and a probe write in its folder, so the player is never told the disk is full when it is not.
/// </summary>
public sealed record SaveProblem(SaveTrouble Kind, string Detail)
{
    // errno values as .NET puts them in IOException.HResult on Linux and macOS.
    const int EPERM = 1, EAGAIN = 11, EACCES = 13, EBUSY = 16, EISDIR = 21, ENOSPC = 28, EROFS = 30, EDQUOT_LINUX = 122, EDQUOT_MAC = 69;
    // Windows: ERROR_ACCESS_DENIED, ERROR_WRITE_PROTECT, ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION,
    // ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL.
    const int WIN_ACCESS_DENIED = 5, WIN_WRITE_PROTECT = 19, WIN_SHARING = 32, WIN_LOCK = 33, WIN_HANDLE_DISK_FULL = 39, WIN_DISK_FULL = 112;
    // SQLite's primary result codes.
    const int SQLITE_PERM = 3, SQLITE_BUSY = 5, SQLITE_LOCKED = 6, SQLITE_READONLY = 8, SQLITE_FULL = 13, SQLITE_CANTOPEN = 14;

    /// <summary>What stands at <paramref name="path"/> where the save belongs, when it cannot be a save file at
    /// all: a folder, or a link whose target is gone. Null for a file, a good link or nothing.</summary>
    public static SaveProblem? AtPath(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path) && info.LinkTarget == null)
            return new SaveProblem(SaveTrouble.IsFolder, $"{path} is a folder, not a file");
        if (info.LinkTarget is string target)
        {
            string? end;
            try { end = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName; }
            catch (IOException) { end = null; } // a loop of links
            if (end != null && Directory.Exists(end))
                return new SaveProblem(SaveTrouble.IsFolder, $"{path} is a link to the folder {end}, not a file");
            if (end == null || !File.Exists(end))
                return new SaveProblem(SaveTrouble.BrokenLink, $"{path} is a link to {target}, which does not exist");
        }
        return null;
    }

    /// <summary>The trouble behind an error met while reading or writing the save at <paramref name="path"/>.</summary>
    public static SaveProblem Of(Exception error, string path)
    {
        ArgumentNullException.ThrowIfNull(error);
        string detail = $"{path}: {error.Message}";
        if (AtPath(path) is { } standing) return standing with { Detail = standing.Detail + " (" + error.Message + ")" };
        if (FromError(error) is SaveTrouble known && known != SaveTrouble.NoPermission) return new SaveProblem(known, detail);
        // "Permission denied", "read-only" and "unable to open" can each be the disk, the folder or the file:
        // a write beside the file tells them apart.
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (ProbeWrite(folder) is SaveTrouble probed) return new SaveProblem(probed, detail + " (" + folder + " refuses a new file as well)");
        return new SaveProblem(FromError(error) ?? SaveTrouble.Other, detail);
    }

    static SaveTrouble? FromError(Exception error)
    {
        for (Exception? e = error; e != null; e = e.InnerException)
        {
            switch (e)
            {
                case Native.SqliteException native:
                    switch (native.SqliteErrorCode)
                    {
                        case SQLITE_FULL: return SaveTrouble.DiskFull;
                        case SQLITE_BUSY or SQLITE_LOCKED: return SaveTrouble.InUse;
                        case SQLITE_PERM or SQLITE_READONLY: return SaveTrouble.NoPermission;
                        case SQLITE_CANTOPEN: return null;
                    }
                    break;
                case UnauthorizedAccessException:
                    return SaveTrouble.NoPermission;
                case IOException io:
                    if (FromCode(io.HResult) is SaveTrouble t) return t;
                    break;
            }
        }
        return null;
    }

    static SaveTrouble? FromCode(int code)
    {
        if (((uint)code & 0xFFFF0000) == 0x80070000) code &= 0xFFFF;
        else if (OperatingSystem.IsWindows()) return null;
        else return code switch
        {
            ENOSPC or EDQUOT_LINUX or EDQUOT_MAC => SaveTrouble.DiskFull,
            EROFS => SaveTrouble.ReadOnlyDisk,
            EACCES or EPERM => SaveTrouble.NoPermission,
            EAGAIN or EBUSY => SaveTrouble.InUse,
            EISDIR => SaveTrouble.IsFolder,
            _ => null,
        };
        return code switch
        {
            WIN_DISK_FULL or WIN_HANDLE_DISK_FULL => SaveTrouble.DiskFull,
            WIN_WRITE_PROTECT => SaveTrouble.ReadOnlyDisk,
            WIN_ACCESS_DENIED => SaveTrouble.NoPermission,
            WIN_SHARING or WIN_LOCK => SaveTrouble.InUse,
            _ => null,
        };
    }

    /// <summary>Writes one byte into a new file in <paramref name="folder"/> (or, while it does not exist, in
    /// the nearest folder above it that does, where it would be made) and removes it: null when that works, else
    /// why not.</summary>
    public static SaveTrouble? ProbeWrite(string folder)
    {
        folder = Path.GetFullPath(folder);
        while (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is string parent) folder = parent;
        string probe = Path.Combine(folder, ".porami-probe-" + Environment.ProcessId);
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // nothing there
            return FromError(ex) ?? SaveTrouble.Other;
        }
    }
}
