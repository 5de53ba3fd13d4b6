using Porami.Game.Common;
using Porami.Engine.Content;

namespace Porami.Game.Collection;

/// <summary>
/// How the collection scenes take their pictures from a bundle: a download error or a missing bundle opens
/// the loading error window (the scene's own, on the fetching component's node), so that unlocked photos are
/// never silently shown as locked.
/// </summary>
public static class CollectionBundles
{
    /// <summary>The image number of a key name in the model table (1000 for the first model), or null.</summary>
    public static int? ImageNumber(string keyName)
        => ScrollController.Models.FirstOrDefault(m => m.KeyName == keyName) is { KeyName.Length: > 0 } m ? m.ImageNumber : null;

    /// <summary>Fetches the bundle and hands it to <paramref name="onBundle"/>; true when that ran.</summary>
    public static IEnumerator<Wait> Fetch(Component owner, string bundleUrl, int version, Action<Bundle> onBundle, Action<bool>? done = null)
    {
        var cache = owner.Engine.Services.Get<DownloadCache>();
        if (cache == null)
        {
            Log.Error($"{owner.GetType().Name}: no download cache; {bundleUrl} cannot be fetched");
            OpenError(owner);
            done?.Invoke(false);
            yield break;
        }
        bool gotBundle = false, noBundle = false;
        var fetch = owner.StartRoutine("BundleFetch", BundleFetch.Run(cache, bundleUrl, version,
            bundle => { gotBundle = true; onBundle(bundle); },
            () => { noBundle = true; Log.Error($"{owner.GetType().Name}: no bundle came back from {bundleUrl}"); }));
        yield return Wait.For(fetch);
        if (fetch.State == RoutineState.Failed || noBundle)
        {
            if (fetch.Error != null) Log.Error($"{owner.GetType().Name}: {bundleUrl} could not be fetched: {fetch.Error.Message}");
            OpenError(owner);
        }
        done?.Invoke(gotBundle && fetch.State == RoutineState.Completed);
    }

    /// <summary>The loading error window through the scene's own copy on the node, else the service.</summary>
    public static void OpenError(Component owner)
    {
        // Two fetches of one scene failing together (the server is down) show one window, not two.
        if (owner.Engine.Dialogs.Current?.title == owner.Engine.Texts().LoadErrorTitle) return;
        var local = owner.GetComponent<ErrorWindow>();
        if (local != null && local.Alive) local.WindowOpen();
        else ErrorWindow.Open(owner.Engine);
    }

    /// <summary>A scene's own error window, placed on the node of a fetching component.</summary>
    public static void AddErrorWindow(Node node) => node.AddComponent<ErrorWindow>();
}
