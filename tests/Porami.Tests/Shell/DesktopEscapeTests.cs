using Porami.Game.Collection;
using Porami.Game.Common;
using Porami.Engine.Platform;

namespace Porami.Tests.Shell;

/// <summary>Escape on a computer is the Back of every screen: the window on top first, else the scene's back button.</summary>
[Collection("Serial")]
public sealed class DesktopEscapeTests
{
    static void Escape(GameFixture g)
    {
        g.LetFadeFinish();
        g.Host.RunFrames(2);
        g.Host.PressBack();
    }

    [Theory]
    [InlineData(PlatformKind.Linux)]
    [InlineData(PlatformKind.Windows)]
    public void Escape_walks_back_from_a_photo_through_the_collection_to_the_title(PlatformKind platform)
    {
        using var g = new GameFixture(platform);
        g.PlayToSelection();
        // From the selection's back button to the title.
        Escape(g);
        g.RunUntilScene(ConstValue.TITLE);
        // She has been played once, so her page opens her profile.
        Porami.Game.State.SQLManager.instance!.Execute("UPDATE photoTable SET collection = 1 WHERE groupId = 'A' AND type IN ('back', 'return')");
        Porami.Game.State.SQLManager.instance!.Execute("UPDATE groupTable SET enjoyment = 10 WHERE groupId = 'A'");
        g.LetFadeFinish();
        g.Host.Press("CollectionStart");
        g.RunUntilScene(ConstValue.COLLECTION_LIST);
        g.LetFadeFinish();
        g.Host.Press("List1");
        g.RunUntilScene(ConstValue.COLLECTION_1);
        g.LetFadeFinish();
        g.Host.Press("Profile_1");
        g.RunUntilScene(ConstValue.COLLECTION_PROFILE);
        Escape(g);
        g.RunUntilScene(ConstValue.COLLECTION_1);

        // The share window takes Escape and the page stays.
        g.LetFadeFinish();
        g.Host.Press(nameof(CollectionButton_1.shareButton));
        var share = g.Engine.FindObjectOfType<SharePanel>()!;
        Assert.True(g.Host.RunUntil(() => share.IsOpen, 200), "the share window did not open");
        Escape(g);
        Assert.False(share.IsOpen);
        g.Host.RunFrames(20);
        Assert.Equal(ConstValue.COLLECTION_1, g.Engine.ActiveSceneName);

        Escape(g);
        g.RunUntilScene(ConstValue.COLLECTION_LIST);
        Escape(g);
        g.RunUntilScene(ConstValue.TITLE);
        // At the title it asks whether to quit.
        Escape(g);
        Assert.Equal(JapaneseTexts.Table.QuitTitle, g.Engine.Dialogs.Current?.title);
    }
}
