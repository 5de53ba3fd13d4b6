/*
 * Presses the share button on a loaded page and follows the run: an earlier screenshot is deleted,
 * a new one is captured and waited for, text, link and picture path go to the share service, and
 * the share panel opens. Results are read from the captured log lines, the histories of the
 * services and the panel's status text. PageOf builds the page and OpenPanel brings it to the open
 * panel. Services are replaced on the kit's engine before the press that uses them.
 */
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Collection;

namespace Porami.Tests.Collection;

/// <summary>Sharing from her page: the run's log lines and waits, what the share sheet gets, and the
/// desktop's share panel (copy, save, open the folder, close).</summary>
[Collection("Serial")]
public class ShareTests
{
    /// <summary>
    /// The caller owns the kit and disposes of it. Row 0 is unlocked because it gives the page her
    /// name, which the shared text begins with.
    /// </summary>
    static CollectionPageKit PageOf(string group = "A")
    {
        var kit = new CollectionPageKit();
        kit.Unlock(group, 0, 1).Model(group);
        kit.OpenPage();
        return kit;
    }

    /// <summary>Presses the share button and runs until the panel is open and drawn.</summary>
    static void OpenPanel(CollectionPageKit kit, SharePanel panel)
    {
        // 200 frames are more than the 90 checks after which the wait for the screenshot gives up,
        // so the panel opens within the limit even when the capture fails.
        kit.Host.Press(nameof(CollectionButton_1.shareButton));
        Assert.True(kit.Host.RunUntil(() => panel.IsOpen, 200));
        kit.Host.RunFrame();
    }

    /// <summary>
    /// Each share writes to this one path. An old picture left there would end the wait for the new
    /// one at once, which is why the run deletes it first.
    /// </summary>
    static string SharePath(CollectionPageKit kit) => kit.Engine.Paths.PersistentDataPath + "/image.png";

    /// <summary>
    /// Keeps only the run's own lines, matched whole and in the order logged, so the tests can
    /// compare exact sequences whatever else is logged meanwhile.
    /// </summary>
    static List<string> ShareLines(LogCapture log) => log.Lines.Where(l => l is "file not exist" or "file was found successfully" or "timeout!"
        or "target file exist and it will be delete." or "Delete complete" or "is deleting").ToList();

    [Fact]
    public void Without_an_earlier_screenshot_the_share_captures_one_and_hands_text_link_and_hashtag_to_the_share_sheet()
    {
        using var kit = PageOf();
        var rotater = kit.Node("Script").GetComponent<CollectionRotater>()!;
        using var log = new LogCapture();
        kit.Host.RunFrame();
        long pressFrame = -1;
        kit.Host.Press(nameof(CollectionButton_1.shareButton));
        // Read directly after the press, before another frame runs, so it is the frame the rotater
        // has to have noted.
        pressFrame = kit.Engine.Time.FrameCount;
        Assert.True(kit.Host.RunUntil(() => kit.Engine.Services.Share.History.Count > 0, 200));
        Assert.Equal(new[] { "file not exist", "file was found successfully" }, ShareLines(log));
        Assert.Equal(pressFrame, rotater.rotateInitFrame);

        var r = kit.Engine.Services.Share.History.Single();
        Assert.Equal("モデル：みらりん\nポラミをよろしくお願いします\n\n", r.Text);
        Assert.Equal("[Android/iOS]\n" + new GameSettings().MakerHomepageUrl + "\n#ポラミ", r.LinkText);
        // The hashtag has to be alone on the last line of the link text.
        Assert.Equal("#ポラミ", r.LinkText.Split('\n')[^1]);
        Assert.Equal(SharePath(kit), r.ImagePath);
        Assert.True(File.Exists(r.ImagePath));
        Assert.True(kit.Find<SharePanel>().IsOpen);
    }

    [Fact]
    public void An_earlier_screenshot_is_deleted_first()
    {
        using var kit = PageOf();
        File.WriteAllBytes(SharePath(kit), new byte[] { 1, 2, 3 });
        using var log = new LogCapture();
        kit.Host.Press(nameof(CollectionButton_1.shareButton));
        Assert.True(kit.Host.RunUntil(() => kit.Engine.Services.Share.History.Count > 0, 200));
        Assert.Equal(new[] { "target file exist and it will be delete.", "Delete complete", "file was found successfully" }, ShareLines(log));
        // The old file had three bytes, so a length above 100 shows that the picture was replaced
        // and not merely found.
        Assert.True(new FileInfo(SharePath(kit)).Length > 100);
    }

    [Fact]
    public void A_screenshot_that_never_appears_gives_up_after_90_checks_and_shares_anyway()
    {
        using var kit = PageOf();
        // The capture reports failure and writes no file, so the wait runs to its end.
        kit.Engine.Services.CaptureGame = _ => false;
        using var log = new LogCapture();
        kit.Host.Press(nameof(CollectionButton_1.shareButton));
        int frames = 0;
        while (kit.Engine.Services.Share.History.Count == 0 && frames < 300) { kit.Host.RunFrame(); frames++; }
        Assert.Equal(new[] { "file not exist", "timeout!" }, ShareLines(log));
        // The file is looked for once a frame, so 90 checks take about 90 frames; the range allows
        // for the few that the press and the start and end of the run add or take.
        Assert.InRange(frames, 88, 95);
        var panel = kit.Find<SharePanel>();
        Assert.True(panel.IsOpen);
        kit.Host.Press(SharePanel.SAVE);
        // The share went on without a picture, so the panel opens, but saving has no file to copy
        // and must say so.
        Assert.Equal("保存できる画像がありません", panel.StatusText);
    }

    [Fact]
    public void The_panel_copies_the_text_saves_dated_pictures_without_overwriting_opens_the_folder_and_closes()
    {
        using var kit = PageOf();
        using var pictures = new TempFolder();
        var panel = kit.Find<SharePanel>();
        // Sends the saves to a temporary folder instead of the desktop's own pictures folder.
        panel.picturesFolder = pictures.Sub("Porami");
        OpenPanel(kit, panel);

        kit.Host.Press(SharePanel.COPY);
        // The clipboard gets the sheet's text and link text joined with nothing between them; the
        // text already ends in the line breaks that part them.
        Assert.Equal("モデル：みらりん\nポラミをよろしくお願いします\n\n[Android/iOS]\n" + new GameSettings().MakerHomepageUrl + "\n#ポラミ",
            kit.Engine.Services.Clipboard.GetText());

        kit.Host.Press(SharePanel.SAVE);
        var first = panel.SavedPath!;
        // Two saves in quick succession could get the same date in their names, so the second has
        // to find a free name or it would overwrite the first.
        kit.Host.Press(SharePanel.SAVE);
        var second = panel.SavedPath!;
        Assert.NotEqual(first, second);
        Assert.Equal(File.ReadAllBytes(SharePath(kit)), File.ReadAllBytes(first));
        Assert.Equal(2, Directory.GetFiles(pictures.Sub("Porami"), "Porami_*.png").Length);
        Assert.Contains(second, panel.StatusText);

        kit.Host.Press(SharePanel.OPEN_FOLDER);
        Assert.Equal(Path.GetFullPath(pictures.Sub("Porami")), kit.Engine.Device.OpenedFolders.Single());

        kit.Host.Press(SharePanel.CLOSE);
        Assert.False(panel.IsOpen);
        // The page takes presses again.
        OpenPanel(kit, panel);
        // The back key is used up by the open panel: it closes the panel and does not reach the
        // page, so the scene stays.
        kit.Host.PressBack();
        Assert.False(panel.IsOpen);
        Assert.Equal(Porami.Game.Common.ConstValue.COLLECTION_1, kit.Engine.ActiveSceneName);
    }

    /// <summary>Text on a clipboard of the game's own, pictures through the desktop's real tool lookup.</summary>
    sealed class DesktopPictures(Func<string, string?> environment) : IClipboard
    {
        readonly MemoryClipboard text = new();
        /// <summary>
        /// Takes its environment variables from the function passed in, so a test can describe a
        /// desktop without changing the real one.
        /// </summary>
        readonly DesktopImageClipboard pictures = new(environment);
        public bool SetText(string value) => text.SetText(value);
        public string? GetText() => text.GetText();
        public Task<ClipboardImageResult> SetImageAsync(string pngPath) => pictures.SetImageAsync(pngPath);
    }

    [Fact]
    public void The_panel_copies_the_picture_itself_and_says_so_once_the_clipboard_has_it()
    {
        using var kit = PageOf();
        var panel = kit.Find<SharePanel>();
        OpenPanel(kit, panel);

        kit.Host.Press(SharePanel.COPY_PICTURE);
        // The copy is a task; this frame lets the panel see that it has ended and write its
        // status.
        kit.Host.RunFrame();
        Assert.Equal("画像をコピーしました", panel.StatusText);
        // The cast holds because this test leaves the kit's own in-memory clipboard in place. The
        // picture must arrive byte for byte as it was captured.
        Assert.Equal(File.ReadAllBytes(SharePath(kit)), ((MemoryClipboard)kit.Engine.Services.Clipboard).Image);
    }

    [Fact]
    public void On_a_desktop_without_a_tool_for_pictures_the_panel_says_what_is_missing_and_the_text_still_copies()
    {
        using var kit = PageOf();
        using var empty = new TempFolder();
        // An X11 desktop whose PATH holds neither xclip nor wl-copy.
        kit.Engine.Services.Clipboard = new DesktopPictures(name => name switch { "PATH" => empty.Path, "DISPLAY" => ":0", _ => null });
        var panel = kit.Find<SharePanel>();
        OpenPanel(kit, panel);

        kit.Host.Press(SharePanel.COPY_PICTURE);
        kit.Host.RunFrame();
        // A copy that fails has to end like one that succeeds, with the flag down and a message
        // shown.
        Assert.False(panel.IsCopyingPicture);
        Assert.Equal("この環境では画像をコピーできません（xclip / wl-copy が必要です）", panel.StatusText);

        // Text goes through the in-memory half of the clipboard, which the missing picture tool
        // does not touch.
        kit.Host.Press(SharePanel.COPY);
        Assert.Equal("テキストをコピーしました", panel.StatusText);
        Assert.StartsWith("モデル：みらりん", kit.Engine.Services.Clipboard.GetText());
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_says_so_in_the_panel()
    {
        using var kit = PageOf();
        using var temp = new TempFolder();
        // A file where the folder should be: nothing can be made under it.
        File.WriteAllText(temp.Sub("blocked"), "");
        var panel = kit.Find<SharePanel>();
        panel.picturesFolder = Path.Combine(temp.Sub("blocked"), "Porami");
        OpenPanel(kit, panel);
        using var log = new LogCapture();
        kit.Host.Press(SharePanel.SAVE);
        // Only the beginning is fixed, since the message goes on to name the folder. The log names
        // it too.
        Assert.StartsWith("保存できませんでした", panel.StatusText);
        Assert.Contains(panel.picturesFolder, panel.StatusText);
        Assert.Contains(log.Lines, l => l.Contains(panel.picturesFolder));
        // Nothing was saved before, so the path stays null; a failed save must not leave one that
        // points to no file.
        Assert.Null(panel.SavedPath);
    }
}
