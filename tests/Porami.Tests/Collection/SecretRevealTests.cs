/*
 * Follows the reveal from the opening of her page to its closing message. It starts when the
 * stored affinity is 100 and the preference secretOf plus her group id is not yet set, and it
 * writes that preference at once. While IsOpening is true a panel blocks presses, the pager eases
 * to the second page and the card turns one step a frame; then a message window closes the
 * sequence. Preferences and database last as long as the kit, so opening the page again within one
 * test is a real second visit.
 */
using System.Numerics;
using Porami.Game.Collection;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Collection;

/// <summary>The one-time reveal of her secret photo at affinity 100.</summary>
[Collection("Serial")]
public class SecretRevealTests
{
    /// <summary>
    /// 99 is the last value below the threshold. A page that does not play the reveal must leave
    /// the preference unwritten as well, or the reveal would be used up before she reaches 100.
    /// </summary>
    [Theory]
    [InlineData(95, false)]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void The_reveal_plays_at_affinity_100_only(int affinity, bool plays)
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("F", 0, 1, 20).Affinity("F", affinity).Model("F");
        kit.OpenPage();
        // OpenPage returns two frames after loading ends, while the reveal is still in its first
        // wait, so one that began is certain to be seen.
        Assert.Equal(plays, kit.Find<CollectionSecretOpen>().IsOpening);
        Assert.Equal(plays ? 1 : 0, kit.Engine.Prefs.GetInt("secretOfF"));
    }

    [Fact]
    public void The_reveal_writes_its_preference_first_turns_the_card_to_the_secret_photo_and_never_plays_again()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("G", 0, 1, 20).Affinity("G", 100).Model("G");
        kit.OpenPage();
        var open = kit.Find<CollectionSecretOpen>();
        var card = kit.Node("SecretCard");
        var blocker = kit.Node("RayDiffencePanel");
        Assert.True(open.IsOpening);
        Assert.Equal(1, kit.Engine.Prefs.GetInt("secretOfG"));
        // The blocking panel is switched by its scale: 1 covers the page, 0 lets presses through.
        Assert.Equal(Vector3.One, blocker.Transform.LocalScale);
        // The card shows the locked picture until it has turned 630 degrees.
        Assert.Same(open.tempPicture, card.GetComponent<Image>()!.Sprite);
        // Presses on the page are blocked meanwhile.
        kit.Host.Press("Image01");
        Assert.Equal(0, kit.Fades);

        // 0.9 s, then the page eases to its second page; 1.2 s later the card turns, a step a frame.
        kit.Host.RunSeconds(1.8f);
        // The waits add up to 0.9 + 1.2 = 2.1 s, so at 1.8 s the page has turned but the card has
        // not, and the loop below sees the turn from its first step.
        Assert.Equal(-640, kit.Find<PageScrollRect>().ContentX);
        Assert.Equal(0, open.returnSum);
        // returnSum is the angle turned so far. A step is a frame in which it changed, so waiting
        // frames before and after the turn do not count; switchedAt keeps the step at which her
        // photo first appeared.
        int steps = 0, switchedAt = -1;
        float last = 0;
        // The hint to tap the card for a larger view comes with her photo on it, not while it still shows its mark.
        var hint = kit.Node("SecretHint").GetComponent<Text>()!;
        const string TapHint = "タップすると大きく見られます";
        for (int frame = 0; open.IsOpening && frame < 400; frame++)
        {
            kit.Host.RunFrame();
            if (open.returnSum != last) steps++;
            last = open.returnSum;
            bool photo = card.GetComponent<Image>()!.Sprite?.Name == "G_n_secret";
            if (switchedAt < 0 && photo) switchedAt = steps;
            Assert.Equal(photo, hint.Value == TapHint);
        }
        Assert.False(open.IsOpening);
        // The photo appears on step 41 of 102. Both numbers follow from the size of the reveal's
        // steps and its two angles, so a change to any of these moves them.
        Assert.Equal(41, switchedAt);
        Assert.Equal(102, steps);
        // The last step carries the angle past TURN_END, so the card would stand askew if its
        // rotation were not set straight at the end.
        Assert.True(open.returnSum > CollectionSecretOpen.TURN_END);
        Assert.Equal(Quaternion.Identity, card.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, blocker.Transform.LocalScale);
        Assert.True(kit.Find<CollectionSecretOpen>().partSys01!.ParticleCount > 0);
        Assert.Equal((CollectionSecretOpen.MESSAGE_TITLE, JapaneseTexts.Table.SecretUnlocked), kit.Engine.Dialogs.Current);
        kit.Engine.Dialogs.Answer(0);
        Assert.Equal(COLLECTION_1, kit.Engine.ActiveSceneName);

        kit.OpenPage();
        Assert.False(kit.Find<CollectionSecretOpen>().IsOpening);
        // Six seconds are longer than a whole reveal, so one that started late would have added a
        // second window to the history by now.
        kit.Host.RunSeconds(6);
        Assert.Single(kit.Engine.Dialogs.History);
        Assert.Equal("G_n_secret", kit.Node("SecretCard").GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void Leaving_during_the_reveal_does_not_bring_it_back()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("H", 0, 20).Affinity("H", 100).Model("H");
        kit.OpenPage();
        Assert.True(kit.Find<CollectionSecretOpen>().IsOpening);
        kit.Load(COLLECTION_LIST);
        kit.Host.RunFrames(2);
        // The preference was written when the reveal began, so the one broken off counts as
        // played.
        kit.Model("H").OpenPage();
        Assert.False(kit.Find<CollectionSecretOpen>().IsOpening);
    }

    [Fact]
    public void With_her_secret_still_locked_the_reveal_turns_the_card_back_to_its_locked_face_and_no_tap_hint()
    {
        using var kit = new CollectionPageKit();
        // Row 20, her secret, stays locked; affinity 100 alone is enough to start the reveal.
        kit.Unlock("J", 0).Affinity("J", 100).Model("J");
        kit.OpenPage();
        var open = kit.Find<CollectionSecretOpen>();
        Assert.True(open.IsOpening);
        // The limit counts frames. The turn takes 102 and the waits about two seconds more, so 600
        // leave ample room while a reveal that hangs still fails the test.
        Assert.True(kit.Host.RunUntil(() => !open.IsOpening, 600));
        // Not a blank white box: the designed locked card with its mark, and the hint still says how to unlock it.
        var card = kit.Node("SecretCard").GetComponent<Image>()!;
        Assert.Same(open.tempPicture, card.Sprite);
        Assert.Equal(System.Numerics.Vector3.One, card.Node.Find("Locked")!.Transform.LocalScale);
        Assert.NotEqual("タップすると大きく見られます", kit.Node("SecretHint").GetComponent<Text>()!.Value);
        kit.Engine.Dialogs.Answer(0);
        // The slot itself stays locked: a press does nothing.
        kit.Host.Press(nameof(CollectionButton_1.Image017));
        Assert.Equal(0, kit.Fades);
    }

    [Fact]
    public void Without_the_message_window_the_reveal_simply_ends()
    {
        using var kit = new CollectionPageKit();
        // With no window to answer, the reveal has to finish by itself. The blocking panel must go
        // back to scale 0, or the page would take no more presses.
        kit.Engine.Dialogs.Available = false;
        kit.Unlock("K", 0, 20).Affinity("K", 100).Model("K");
        kit.OpenPage();
        var open = kit.Find<CollectionSecretOpen>();
        Assert.True(kit.Host.RunUntil(() => !open.IsOpening, 600));
        Assert.Empty(kit.Engine.Dialogs.History);
        Assert.Equal(Vector3.Zero, kit.Node("RayDiffencePanel").Transform.LocalScale);
    }
}
