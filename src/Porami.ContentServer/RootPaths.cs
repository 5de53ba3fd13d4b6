namespace Porami.ContentServer;

/// <summary>
/// Where a path really leads once every symbolic link on the way has been followed, the way the system itself
/// would open it. The served folder is judged by where its files really are, not by the names that lead there.
/// </summary>
public static class RootPaths
{
    // The system's own limit on links followed while opening one path (Linux's MAXSYMLINKS).
    const int MaxLinks = 40;

    /// <summary>
    /// The path with every link in it followed, or null when a link loops or cannot be read. The last part need
    /// not exist (a log file not yet written); missing folders on the way are taken as they are named.
    /// </summary>
    public static string? Real(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        var pending = new Stack<string>(Segments(full[root.Length..]).Reverse());
        string current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            string segment = pending.Pop();
            if (segment == "..") { current = Path.GetDirectoryName(current) ?? current; continue; }
            string next = Path.Combine(current, segment);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            // A link's target is read from where the link lies; an absolute one starts again from its own root.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? root;
                target = target[current.Length..];
            }
            foreach (string s in Segments(target).Reverse()) pending.Push(s);
        }
        return current;
    }

    /// <summary>Whether <paramref name="path"/> (already real) is the folder <paramref name="folder"/> or lies inside it.</summary>
    public static bool IsInside(string path, string folder)
    {
        string inside = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.StartsWith(inside, StringComparison.Ordinal) || path == Path.TrimEndingDirectorySeparator(folder);
    }

    static IEnumerable<string> Segments(string path) =>
        path.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries).Where(s => s != ".");
}
