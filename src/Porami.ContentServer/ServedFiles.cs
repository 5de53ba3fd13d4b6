using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Porami.ContentServer;

/// <summary>
/// The files the server publishes: regular files inside the served folder, reached without a symbolic link. A
/// link anywhere below the folder (to a file or a folder, leading out of it or not) is not followed, the same rule
/// as nginx's "disable_symlinks on from=$document_root": a link out of the folder would publish whatever it leads
/// to, and a file link would be sent with the link's own length. Links at the folder itself or above it are the
/// operator's set-up and are followed. A folder, and a file asked for with a trailing slash, are not there either.
/// </summary>
public sealed class ServedFiles : IFileProvider
{
    readonly string realRoot;

    /// <param name="root">The served folder.</param>
    public ServedFiles(string root)
    {
        realRoot = RootPaths.Real(root) ?? throw new IOException($"the served folder {root} cannot be resolved (a link that loops?)");
    }

    /// <summary>The served folder with every link on its way followed.</summary>
    public string RealRoot => realRoot;

    public IFileInfo GetFileInfo(string subpath)
    {
        string? file = Resolve(subpath);
        return file != null ? new PhysicalFileInfo(new FileInfo(file)) : new NotFoundFileInfo(subpath);
    }

    /// <summary>The path of the file a request path names, or null when nothing may be served for it.</summary>
    public string? Resolve(string? subpath)
    {
        if (string.IsNullOrEmpty(subpath) || subpath.EndsWith('/') || subpath.EndsWith('\\') || subpath.Contains('\0')) return null;
        string relative = subpath.TrimStart('/', '\\');
        if (relative.Length == 0 || ContentServerHost.HasDotSegment(relative) || Path.IsPathRooted(relative)) return null;
        string current = realRoot;
        try
        {
            // Doubled slashes are one, as in any web server.
            foreach (string segment in relative.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries))
            {
                if (segment == "..") return null;
                current = Path.Combine(current, segment);
                if (new FileInfo(current).LinkTarget != null) return null;
            }
            return File.Exists(current) ? current : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A name the system cannot take (too long, a file where a folder should be) names no file.
            return null;
        }
    }

    // Nothing is listed: folders are not published, only the files in them.
    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;
}
