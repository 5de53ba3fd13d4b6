/*
 * Gives a test its own folder tree under the system temp path, with paths for a working database,
 * a seed and a backup. Tests fill the read-only folder first, then open a manager whose callbacks
 * report into this object, and disposal deletes the tree.
 */
using Porami.Game.State;

namespace Porami.Tests;

/// <summary>Three scratch folders standing in for the persistent, read-only and temporary cache folders.</summary>
public sealed class DbFolders : IDisposable
{
    public DbFolders()
    {
        // Twelve hex digits of a fresh GUID keep instances that run side by side apart.
        Root = Path.Combine(Path.GetTempPath(), "porami-db-" + Guid.NewGuid().ToString("N")[..12]);
        Persistent = Path.Combine(Root, "persistent");
        ReadOnly = Path.Combine(Root, "readonly");
        Temp = Path.Combine(Root, "temp");
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(ReadOnly);
        Directory.CreateDirectory(Temp);
    }

    public string Root { get; }
    public string Persistent { get; }
    public string ReadOnly { get; }
    public string Temp { get; }
    public string WorkingPath => Path.Combine(Persistent, "photo.db");
    public string SeedPath => Path.Combine(ReadOnly, "photo.db");
    public string BackupPath => Path.Combine(Temp, "backup.db");

    public int CacheClears { get; private set; }
    public List<string> Fatal { get; } = new();

    /// <summary>A manager opened on these folders, counting cache clears and fatal reports.</summary>
    public SQLManager Open(string? readOnlyDir = null)
    {
        // The manager is not kept here, so Dispose does not close it.
        var manager = new SQLManager();
        manager.Open(Persistent, readOnlyDir ?? ReadOnly, Temp, () => CacheClears++, Fatal.Add);
        return manager;
    }

    public void WriteScript(int version, string text) => File.WriteAllText(Path.Combine(ReadOnly, version + ".sql"), text);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
