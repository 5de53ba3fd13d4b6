using System.Globalization;
using Porami.Game.State;

namespace Porami.Game.Boot;

/// <summary>
/// Holds "porami.lock" in the data folder while the game runs. A second game started on the same folder finds
/// it held and says so, rather than write over the first one's save and empty the downloads it is storing. The
/// system drops the hold when the game ends in any way, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "porami.lock";

    readonly FileStream? held;

    DataFolderLock(FileStream? held, string? heldElsewhere)
    {
        this.held = held;
        HeldElsewhere = heldElsewhere;
    }

    /// <summary>What holds the folder when another game does (for the log); null when this game holds it, or when
    /// the folder cannot take the lock file at all (the database's opening then says why).</summary>
    public string? HeldElsewhere { get; }

    public static DataFolderLock Take(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            // Unbuffered, so a pid that does not fit on a full disk is not written again when the hold ends.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                // For whoever looks: which process holds it.
                stream.SetLength(0);
                byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException) { } // a full disk: the hold is what counts
            return new DataFolderLock(stream, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (SaveProblem.Of(ex, path).Kind != SaveTrouble.InUse) return new DataFolderLock(null, null);
            // .NET would take a lock of its own to read the file, which the holder's refuses: the id is for a person.
            return new DataFolderLock(null, $"{dataFolder} is used by another running game, which holds {path} (its process id is written in it)");
        }
    }

    public void Dispose() => held?.Dispose();
}
