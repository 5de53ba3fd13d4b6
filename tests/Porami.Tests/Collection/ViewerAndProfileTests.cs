/*
 * Drives the photo viewer and profile scenes through a CollectionPageKit: a test unlocks entries
 * and picks the model, loads a scene, then reads nodes, the scroll offset, captured log lines or
 * the dialog. Unlocks and saved state are set before loading, and log capture also starts before
 * it so that the opening report is caught. Loading runs in real time, so the profile tests wait
 * for Loaded before checking its result.
 */
using Porami.Engine.Content;
using Porami.Engine.Platform;
using Porami.Game.Collection;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Collection;

/// <summary>The photo viewer's pages and the profile, with their reports, Back keys and bad content.</summary>
[Collection("Serial")]
public class ViewerAndProfileTests
{
    /// <summary>
    /// Page nodes are numbered from 1 while photo and viewer indices start at 0, so index 2 is
    /// found on "Page3".
    /// </summary>
    static Image PageImage(CollectionPageKit kit, int page, string part) => kit.Node("Page" + page).Find(part)!.GetComponent<Image>()!;
    /// <summary>
    /// The mark stays in the tree and is hidden by a zero scale, so finding the node alone says
    /// nothing about the lock.
    /// </summary>
    static bool Locked(CollectionPageKit kit, int page) => kit.Node("Page" + page).Find("Locked")!.Transform.LocalScale.X > 0;

    [Fact]
    public void Photos_lie_over_their_backgrounds_locked_pages_keep_their_mark_and_the_screen_is_reported()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0, 2, 11).Model("A");
        kit.Data.photoName = kit.PhotoName("A", 2);
        using var log = new LogCapture();
        kit.OpenViewer(2);
        Assert.Contains("analytics: Osmira:A_n_front", log.Lines);
        // Pages are 640 units wide and scroll left: index 2 rests at -2 * 640 = -1280.
        Assert.Equal(-1280, kit.Find<PageScrollRect_photo>().ContentX);
        Assert.Equal("A_n_front", PageImage(kit, 3, "Picture").Sprite!.Name);
        Assert.Equal("A_n_backGround", PageImage(kit, 3, "Background").Sprite!.Name);
        // Index 11 lies on another background than index 2, so both background names are covered.
        Assert.Equal(kit.PhotoName("A", 11), PageImage(kit, 12, "Picture").Sprite!.Name);
        Assert.Equal("A_s_backGround", PageImage(kit, 12, "Background").Sprite!.Name);
        // A locked page reached directly (as a script or a stale state may) shows its locked picture.
        Assert.True(Locked(kit, 2));
        Assert.Null(PageImage(kit, 2, "Picture").Sprite);
        Assert.True(Locked(kit, 17));
        Assert.False(Locked(kit, 3));
    }

    [Fact]
    public void The_secret_page_shows_her_secret_photo_once_it_is_unlocked()
    {
        using var kit = new CollectionPageKit();
        // The secret page's unlock entry is 20, although its page index is 16 and its node is
        // "Page17".
        kit.Unlock("B", 0, 20).Model("B");
        kit.OpenViewer(16);
        Assert.Equal(-10240, kit.Find<PageScrollRect_photo>().ContentX);
        Assert.Equal("B_n_secret", PageImage(kit, 17, "Picture").Sprite!.Name);
        Assert.False(Locked(kit, 17));
    }

    [Theory]
    [InlineData(COLLECTION_PICTURE)]
    [InlineData(COLLECTION_PROFILE)]
    public void On_android_the_back_key_returns_to_her_page_on_the_page_she_left(string scene)
    {
        using var kit = new CollectionPageKit(PlatformKind.Android);
        kit.Unlock("A", 0, 1).Model("A");
        // Despite its name, pageIndex holds a scroll offset: -640 is the second page, and the same
        // value must come back as ContentX.
        kit.Data.pageIndex = -640;
        kit.Load(scene);
        kit.Host.RunFrames(5);
        kit.Host.PressBack();
        // The second press lands while the first is already leaving, and must not start another
        // fade.
        kit.Host.PressBack();
        Assert.Equal(1, kit.Fades);
        kit.Game.RunUntilScene(COLLECTION_1, 60);
        kit.Host.RunFrames(2);
        Assert.Equal(-640, kit.Find<PageScrollRect>().ContentX);
    }

    [Fact]
    public void The_profile_reports_its_screen_and_on_a_computer_Escape_is_its_back_button()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0).Model("A");
        using var log = new LogCapture();
        kit.Load(COLLECTION_PROFILE);
        Assert.True(kit.Game.RunUntilReal(() => kit.Find<CollectionProfile>().Loaded, 30));
        Assert.Contains("analytics: Osmira:Profile", log.Lines);
        // The opening fade is finished first, so that Escape reaches the page's back button.
        kit.Game.LetFadeFinish();
        kit.Host.RunFrames(2);
        kit.Host.PressBack();
        kit.Game.RunUntilScene(COLLECTION_1, 60);
        Assert.Contains(log.Lines, l => l.Contains("Escape: BackButton of CollectionProfile"));
    }

    [Fact]
    public async Task A_profile_picture_that_does_not_decode_is_told_on_its_frame_and_a_damaged_bundle_opens_the_error_window()
    {
        await using var server = await ContentServerFixture.StartAsync();
        using var temp = new TempFolder();
        File.WriteAllBytes(temp.Sub("f_1000_profile.jpg"), new byte[] { 0xFF, 0xD8, 0xFF, 1, 2, 3, 4, 5, 6, 7 });
        // This bundle is well formed and only the picture inside it is bad, whereas the collection
        // bundle below cannot be read as a bundle at all.
        BundleWriter.Write(new[] { ("f_1000_profile", temp.Sub("f_1000_profile.jpg")) }, server.BundleFile("iOS", "profile"));
        File.WriteAllBytes(server.BundleFile("iOS", "collection"), System.Text.Encoding.ASCII.GetBytes("not a bundle at all"));

        // Declared last, the kit is disposed first, so the game stops before its server and
        // temporary files go.
        using var kit = new CollectionPageKit(contentBaseUrl: server.BaseAddress);
        kit.Unlock("A", 0).Model("A");
        kit.Load(COLLECTION_PROFILE);
        var profile = kit.Find<CollectionProfile>();
        // Loaded turns true even though the picture failed; the plate still gets its sprite.
        Assert.True(kit.Game.RunUntilReal(() => profile.Loaded, 30));
        Assert.Null(profile.profile!.Sprite);
        Assert.Equal("プロフィール画像を表示できません", profile.profile.Node.Find("LoadingNote")!.GetComponent<Text>()!.Value);
        Assert.Equal("f_1000", profile.plate!.Sprite!.Name);
        Assert.False(kit.Engine.Dialogs.IsShowing);

        kit.Load(COLLECTION_1);
        Assert.True(kit.Game.RunUntilReal(() => kit.Engine.Dialogs.IsShowing, 30), "no error window for the damaged bundle");
        Assert.Equal((JapaneseTexts.Table.LoadErrorTitle, JapaneseTexts.Table.BackToTitleMessage), kit.Engine.Dialogs.Current);
    }
}
