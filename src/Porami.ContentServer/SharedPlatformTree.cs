namespace Porami.ContentServer;

/// <summary>
/// The bundles are the same bytes for every platform. A content folder that holds one platform's tree (the
/// release package ships only the Android one) answers the other platforms' addresses from it, so the same files
/// need not be shipped, unpacked and kept twice. A folder that has both trees is served as it is.
/// </summary>
public static class SharedPlatformTree
{
    public const string BundleFolder = "AssetBundle_v1.1";
    public const string SharedPlatform = "Android";

    public static void Use(WebApplication web, string root)
    {
        string bundles = Path.Combine(root, BundleFolder);
        web.Use((context, next) =>
        {
            if (Rewrite(context.Request.Path.Value, platform => Directory.Exists(Path.Combine(bundles, platform))) is { } shared)
                context.Request.Path = shared;
            return next(context);
        });
    }

    /// <summary>The shared tree's address for a request into another platform's tree that the folder lacks, else null.</summary>
    public static string? Rewrite(string? path, Func<string, bool> platformExists)
    {
        const string prefix = "/" + BundleFolder + "/";
        if (path == null || !path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        int slash = path.IndexOf('/', prefix.Length);
        if (slash < 0) return null;
        string platform = path[prefix.Length..slash];
        if (platform.Length == 0 || platform == SharedPlatform || platform == "." || platform == "..") return null;
        if (platformExists(platform) || !platformExists(SharedPlatform)) return null;
        return prefix + SharedPlatform + path[slash..];
    }
}
