using Porami.Game.Common;

namespace Porami.Tests;

/// <summary>Bundles fetched into the running game's download cache before a scene needs them.</summary>
public static class CachedBundles
{
    /// <summary>Fetches the named bundles (BundleAddress names) into the cache.</summary>
    public static void Prefetch(GameFixture g, params string[] bundles)
    {
        var cache = GameContent.Cache(g.Engine);
        g.Host.RunUntilDone(cache.Start());
        foreach (var b in bundles)
        {
            using var d = cache.Fetch(GameContent.SceneBundle(g.Engine, b), 0);
            g.Host.RunUntilDone(d, waitingFor: "bundle " + b);
            Assert.Null(d.Error);
            d.Bundle?.Unload(keepLoaded: false);
        }
    }

    /// <summary>Real photos from the photo bundle, for screenshots that should look like the game.</summary>
    public static Dictionary<string, Sprite> Photos(GameFixture g, params string[] names)
    {
        var cache = GameContent.Cache(g.Engine);
        g.Host.RunUntilDone(cache.Start());
        using var download = cache.Fetch(GameContent.SceneBundle(g.Engine, BundleAddress.MainPhoto), 0);
        g.Host.RunUntilDone(download, waitingFor: "the photo bundle");
        var bundle = download.Bundle ?? throw new InvalidOperationException(download.Error ?? "no bundle");
        var result = names.ToDictionary(n => n, n => bundle.LoadSprite(n) ?? throw new InvalidOperationException("no photo " + n));
        bundle.Unload(keepLoaded: true);
        return result;
    }
}
