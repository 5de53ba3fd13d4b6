using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Platform;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// The desktop's share sheet, a window of the game's own: the captured picture and the text, buttons that
/// copy the text and the picture to the clipboard, one that saves the picture into the player's pictures
/// folder (never over an earlier one), one that opens that folder, and a close button (Escape closes it too).
/// </summary>
public sealed class SharePanel : Component
{
    public const int SORT_ORDER = 15000;
    public const string COPY = "CopyShareText", COPY_PICTURE = "CopySharePicture", SAVE = "SaveSharePicture", OPEN_FOLDER = "OpenPicturesFolder",
        CLOSE = "CloseSharePanel";

    /// <summary>Where pictures are saved; the player's pictures folder unless set (tests).</summary>
    public string? picturesFolder;

    Node? root;
    Text? status;
    Texture? shownTexture;
    ShareRequest? request;
    Task<ClipboardImageResult>? pictureCopy;

    public bool IsOpen => root != null && !root.IsDestroyed;
    public ShareRequest? Request => IsOpen ? request : null;
    public string StatusText => status?.Value ?? "";
    /// <summary>The file the last save wrote.</summary>
    public string? SavedPath { get; private set; }

    public string PicturesFolderPath => picturesFolder ??= PicturesFolder.Resolve();

    protected override void Start() => Engine.Services.Share.Shared += OnShared;
    protected override void OnDestroy()
    {
        Engine.Services.Share.Shared -= OnShared;
        Close();
    }

    void OnShared(ShareRequest r)
    {
        if (!Alive) return;
        Close();
        request = r;
        Build(r);
    }

    protected override void Update()
    {
        ReportPictureCopy();
    }

    // The copy runs off the frame; its end is told in the first frame that finds it done.
    void ReportPictureCopy()
    {
        if (pictureCopy is not { IsCompleted: true } done) return;
        pictureCopy = null;
        Say(PictureCopyMessage(Engine.Texts(), done.Result));
    }

    /// <summary>What the panel says once the picture's copy has ended.</summary>
    public static string PictureCopyMessage(GameTexts T, ClipboardImageResult result) => result.Outcome switch
    {
        ClipboardImageOutcome.Copied => T.PictureCopied,
        ClipboardImageOutcome.Unsupported => T.PictureCopyUnsupported(result.Tools),
        _ => T.PictureCopyFailed,
    };

    /// <summary>True while the picture is being put on the clipboard.</summary>
    public bool IsCopyingPicture => pictureCopy != null;

    void Build(ShareRequest r)
    {
        var canvas = Ui.Canvas(Engine, "ShareCanvas", SORT_ORDER);
        root = canvas.Node;
        // Escape and Back close the panel and go no further (the page beneath would take them for its own Back).
        root.AddComponent<BackClosable>().OnBack = CloseSharePanel;
        var dim = Ui.Image(root, "Dim", null, StageLayout.WholeScreen, default, new Color(0, 0, 0, 0.6f));
        dim.RaycastTarget = true;
        var layout = Ui.Group(root, "Layout", default, CollectionFit.Layout);
        layout.AddComponent<CollectionFit>();

        var panel = Ui.Panel(layout, "Panel", new Vector2(600, 900), new Vector2(0, 44), UiSkin.Tone.Pink).Node;
        Ui.Label(panel, "Title", Engine.Texts().Share, new Vector2(520, 56), new Vector2(0, 392), 38, Ui.Rose, bestFit: true);

        var frame = Ui.Image(panel, "PictureFrame", UiSkin.Plate(), new Vector2(250, 430), new Vector2(-150, 140), sliced: true);
        var picture = Ui.Image(frame.Node, "Picture", LoadPicture(r.ImagePath), new Vector2(234, 414), default);
        picture.PreserveAspect = true;
        if (picture.Sprite == null)
            Ui.Label(frame.Node, "NoPicture", Engine.Texts().NoPicture, new Vector2(220, 60), default, 24, Color.White, bestFit: true);

        var text = Ui.Label(panel, "ShareText", r.Text + r.LinkText, new Vector2(290, 420), new Vector2(132, 140), 24, Ui.Ink,
            TextAnchor.UpperLeft, bestFit: true, minSize: 14);
        text.LineSpacing = 1.15f;

        status = Ui.Label(panel, "Status", "", new Vector2(540, 56), new Vector2(0, -108), 22, Ui.Ink, bestFit: true, minSize: 12);

        var size = new Vector2(264, 74);
        Ui.Button(panel, "CopyButton", Engine.Texts().CopyText, COPY, CopyShareText, new Vector2(-138, -182), size, UiSkin.Tone.Sky, 26);
        Ui.Button(panel, "CopyPictureButton", Engine.Texts().CopyPicture, COPY_PICTURE, CopySharePicture, new Vector2(138, -182), size, UiSkin.Tone.Sky, 26);
        Ui.Button(panel, "SaveButton", Engine.Texts().SavePicture, SAVE, SaveSharePicture, new Vector2(-138, -266), size, UiSkin.Tone.Pink, 26);
        Ui.Button(panel, "FolderButton", Engine.Texts().OpenFolder, OPEN_FOLDER, OpenPicturesFolder, new Vector2(138, -266), size, UiSkin.Tone.Mint, 26);
        Ui.Button(panel, "CloseButton", Engine.Texts().Close, CLOSE, CloseSharePanel, new Vector2(0, -350), size, UiSkin.Tone.Gray, 26);
    }

    Sprite? LoadPicture(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            shownTexture = Texture.Decode(File.ReadAllBytes(path), Path.GetFileName(path));
            return shownTexture == null ? null : Sprite.Create(shownTexture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"share: {path} could not be read: {ex.Message}");
            return null;
        }
    }

    void Say(string message)
    {
        if (status != null) status.Value = message;
    }

    public void CopyShareText()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        if (request == null) return;
        bool ok = Engine.Services.Clipboard.SetText(request.Text + request.LinkText);
        Say(ok ? Engine.Texts().TextCopied : Engine.Texts().TextCopyFailed);
    }

    /// <summary>Hands the picture to the desktop's clipboard; the panel says how it went once it has.</summary>
    public void CopySharePicture()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        if (pictureCopy != null) return;
        var source = request?.ImagePath;
        if (string.IsNullOrEmpty(source) || !File.Exists(source))
        {
            Say(Engine.Texts().NothingToCopy);
            return;
        }
        pictureCopy = Engine.Services.Clipboard.SetImageAsync(source);
        Say(Engine.Texts().CopyingPicture);
        ReportPictureCopy();
    }

    public void SaveSharePicture()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        var source = request?.ImagePath;
        if (string.IsNullOrEmpty(source) || !File.Exists(source))
        {
            Say(Engine.Texts().NothingToSave);
            return;
        }
        string folder = PicturesFolderPath;
        try
        {
            Directory.CreateDirectory(folder);
            // Another program may take the name between the look-up and the copy: never overwrite, try the next.
            for (int attempt = 0; ; attempt++)
            {
                var target = PicturesFolder.NextFreePath(folder, DateTime.Now, ".png");
                try
                {
                    File.Copy(source, target, overwrite: false);
                    SavedPath = target;
                    Log.Info("share: picture saved to " + target);
                    Say(Engine.Texts().Saved(target));
                    return;
                }
                catch (IOException) when (File.Exists(target) && attempt < 5) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"share: the picture could not be saved into {folder}: {ex.Message}");
            Say(Engine.Texts().SaveFailed(folder));
        }
    }

    public void OpenPicturesFolder()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        string folder = PicturesFolderPath;
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"share: the pictures folder {folder} could not be made: {ex.Message}");
        }
        if (!Engine.Device.OpenFolder(folder)) Say(Engine.Texts().FolderFailed(folder));
    }

    public void CloseSharePanel()
    {
        if (IsOpen) AudioManager.Play(SE_TITLE.BUTTON);
        Close();
    }

    void Close()
    {
        if (root != null && !root.IsDestroyed) Engine.DestroyImmediate(root);
        root = null;
        status = null;
        pictureCopy = null;
        shownTexture?.Release();
        shownTexture = null;
    }
}
