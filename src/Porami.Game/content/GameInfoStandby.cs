using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Content;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Content;

/// <summary>
/// The screen before every play: fetches the six bundles one after another into the download cache with a
/// counter and a progress bar, opens the special variants of the models at affinity 50 or more, and waits
/// for a tap to go on to the selection circle. With everything cached it is through in a few frames.
/// </summary>
public sealed class GameInfoStandby : Component
{

    public string BundleURL = "";
    public int version;
    public Node? loading;
    public Text? loadingText;
    public Text? textRenderer;
    public string mainText = "";
    public string lineBreak = "\n";
    public int assetBundleTotal = 6;
    public int loadedBundle;
    public string endText = "";
    public bool isDLFinish;
    public float textAlpha = 1f;
    public const float FLASH_SPEED = 0.05f;
    public bool alphaSwitch = true;
    public bool alreadyTapped;

    /// <summary>The bar under the text: filled by the bundles done plus the share of the running one.</summary>
    public Image? progressBar;
    /// <summary>The amount received so far, under the bar.</summary>
    public Text? progressLabel;

    /// <summary>The bar's width when full, canvas units.</summary>
    public float progressBarWidth = 440f;

    BundleDownload? running;
    long bytesOfFinished;

    protected override void Start()
    {
        Time.TargetFrameRate = 30;
        loadingText = loading?.GetComponent<Text>();
        textRenderer = loadingText;
        endText = " / " + assetBundleTotal;
        loadedBundle = 0;
        ShowText();
        GoogleAnalytics.Report(ScreenNames.GameStart);
        try
        {
            EnableCheck();
        }
        catch (SqliteException ex)
        {
            // A save the opening let through and this query cannot read must not leave the counter at 0 for ever.
            Log.Error("pre-download: the special variants could not be read", ex);
            ErrorWindow.Open(Engine);
            return;
        }
        StartRoutine("DisplayLoadingText", DisplayLoadingText());
        StartRoutine("DownloadStart", DownloadStart());
    }

    void ShowText()
    {
        if (loadingText != null) loadingText.Value = mainText + lineBreak + loadedBundle + endText;
        // The amount under the bar goes with the count: a bundle that finishes in the routines, after this
        // frame's Update, must not leave a frame showing "6 / 6" above the amount of five.
        UpdateProgress();
    }

    /// <summary>Models at 50 or more in their normal variant make their special variant drawable.</summary>
    public void EnableCheck()
    {
        var sql = SingleInstance.Live(SQLManager.instance);
        if (sql == null) return;
        var rows = sql.GISEnjoyCheck();
        if (rows.Count == 0) return;
        var ids = new string[rows.Count];
        for (int i = 0; i < rows.Count; i++) ids[i] = rows[i].GetString("groupId");
        ProgressSave.Try(Engine, "the special variants", () => sql.WriteOutcome(() => sql.GISSpecialOpen(ids)));
    }

    public IEnumerator<Wait> DownloadStart()
    {
        foreach (var bundle in BundleAddress.All)
        {
            BundleURL = GameContent.PreDownloadBundle(Engine, bundle);
            // Run in this routine's own turn rather than as a routine of its own: the next download then starts in
            // the frame the last one is seen done (one frame per bundle), and a cached bundle, which opens at once,
            // costs no frame at all. An error ends this routine too, after the error window is up.
            using var fetch = DownloadAndCache(BundleURL);
            while (fetch.MoveNext()) yield return fetch.Current;
        }
        yield return Wait.Seconds(0.15f);
        isDLFinish = true;
    }

    public IEnumerator<Wait> DownloadAndCache(string address)
    {
        var cache = GameContent.Cache(Engine);
        bool noBundle = false;
        using var fetch = BundleFetch.Run(cache, address, version,
            onBundle: _ => { },
            onNoBundle: () => { noBundle = true; ErrorWindow.Open(Engine); },
            onError: error =>
            {
                var trouble = running?.StoreTrouble ?? BundleStoreTrouble.None;
                running = null;
                // The screen's message, with a line under it when the cause is this machine's disk rather than the
                // network: retrying would not help there. The log keeps what actually went wrong.
                string? cause = StoreCause(trouble, cache.Folder, Engine.Texts());
                Log.Error($"pre-download: {address}: {error} (emptying the cache; the player sees the communication error"
                    + (cause != null ? ", told the disk's trouble" : "") + ")");
                cache.Clear();
                var texts = Engine.Texts();
                ErrorWindow.Open(Engine, texts.NetworkErrorTitle, cause == null ? texts.BackToTitleMessage : texts.BackToTitleMessage + "\n" + cause);
            },
            onStarted: download => running = download,
            goOnAtOnce: true);
        while (fetch.MoveNext()) yield return fetch.Current;
        if (noBundle) throw new InvalidOperationException("no bundle came with the download of " + address);
        // A bundle taken from the cache was not downloaded now: it adds nothing to the amount shown.
        if (running is { FromCache: false }) bytesOfFinished += Math.Max(0, running.BytesDone);
        running = null;
        loadedBundle++;
        ShowText();
    }

    /// <summary>The line told under the screen's message when a bundle could not be stored; null for the network's failures.</summary>
    public static string? StoreCause(BundleStoreTrouble trouble, string cacheFolder, GameTexts t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return trouble switch
        {
            BundleStoreTrouble.DiskFull => t.BundlesDiskFull,
            BundleStoreTrouble.NotWritable when SaveProblem.ProbeWrite(cacheFolder) == SaveTrouble.ReadOnlyDisk => t.BundlesReadOnlyDisk,
            BundleStoreTrouble.NotWritable => t.BundlesNotWritable,
            _ => null,
        };
    }

    public IEnumerator<Wait> DisplayLoadingText()
    {
        int i = 0;
        while (true)
        {
            if (isDLFinish) yield break;
            mainText = "  " + mainText + " .";
            if (i == 3)
            {
                mainText = Engine.Texts().Loading;
                i = 0;
            }
            else i++;
            ShowText();
            yield return Wait.Seconds(0.8f);
        }
    }

    protected override void Update()
    {
        UpdateProgress();
        if (isDLFinish)
        {
            StopRoutine("DisplayLoadingText");
            if (loadingText != null) loadingText.Value = Engine.Texts().TapToGoOn;
            if (alphaSwitch)
            {
                textAlpha -= FLASH_SPEED;
                if (textAlpha <= 0) alphaSwitch = false;
            }
            else
            {
                textAlpha += FLASH_SPEED;
                if (textAlpha >= 1) alphaSwitch = true;
            }
            if (textRenderer != null) textRenderer.Color = textRenderer.Color.WithAlpha(Math.Clamp(textAlpha, 0f, 1f));
        }

        if (alreadyTapped || !isDLFinish) return;

        if (Input.PrimaryPressed || Input.ConfirmKeyDown)
        {
            alreadyTapped = true;
            AudioManager.Play(SE_TITLE.BUTTON);
            Fade(PHOTO_SELECT_CIRCLE);
        }
        if (!alreadyTapped && Engine.Device.IsAndroid && Input.BackKeyDown)
        {
            AudioManager.Play(SE_TITLE.BUTTON);
            Fade(TITLE);
        }
    }

    void Fade(string scene)
    {
        var fade = FadeManager.Instance(Engine);
        if (fade != null) fade.StartRoutine("TransScene", fade.TransScene(scene, 0.3f));
        else Engine.LoadScene(scene);
    }

    void UpdateProgress()
    {
        float share = running != null ? running.Progress : 0f;
        float fraction = Math.Clamp((loadedBundle + share) / assetBundleTotal, 0f, 1f);
        if (progressBar != null)
        {
            // A rounded bar grows in width rather than being cut, so its right end stays round.
            progressBar.FillAmount = fraction;
            float h = progressBar.Rect.Size.Y;
            progressBar.Rect.Size = new Vector2(MathF.Max(h, progressBarWidth * fraction), h);
        }
        if (progressLabel != null)
        {
            long bytes = bytesOfFinished + (running != null ? Math.Max(0, running.BytesDone) : 0);
            string mb = (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";
            progressLabel.Value = loadedBundle < assetBundleTotal ? mb
                : bytes == 0 ? Engine.Texts().Downloaded
                : Engine.Texts().DownloadFinished(mb);
        }
    }
}
