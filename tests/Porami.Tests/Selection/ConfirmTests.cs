/*
 * Plays the game headlessly to the photo carousel and checks the ways out of it: a confirmed photo
 * is handed from the draw to DataBox and CollectionData and the return scene follows, a press
 * between two photos changes nothing, and the back button and back key lead to the title. Three
 * tests get there through ToReadyCarousel and then set the angle; after SetAngle they run a frame
 * before pressing, so the press sees the new position. The Android test walks through the scenes
 * itself.
 */
using System.Numerics;
using Porami.Engine.Audio;
using Porami.Engine.Platform;
using Porami.Game.Common;
using Porami.Game.Selection;
using Porami.Game.State;
using static Porami.Tests.Selection.SelectionKit;

namespace Porami.Tests.Selection;

[Collection("Serial")]
public class ConfirmTests
{
    [Fact]
    public void Confirming_at_715_degrees_hands_candidate_1_to_the_play_and_the_collection_and_opens_the_turn_around()
    {
        using var log = new LogCapture();
        using var g = new GameFixture();
        ToReadyCarousel(g);
        SetAngle(g, SphereTurn.ANGLE_1);
        g.Host.RunFrame();
        // The swap below works on the draw component the game itself reads, and the asserts
        // compare with the same arrays afterwards. An index describes one candidate across all
        // five arrays, so they must be swapped together. A draw holds one man, so if he is at
        // place 1, place 0 holds a woman.
        var draw = Draw(g)!;
        // Make sure candidate 1 is a woman, so the collection state is written as well.
        if (draw.gender[1] == 1)
        {
            (draw.photoGroupId[1], draw.photoGroupId[0]) = (draw.photoGroupId[0], draw.photoGroupId[1]);
            (draw.photoGroupType[1], draw.photoGroupType[0]) = (draw.photoGroupType[0], draw.photoGroupType[1]);
            (draw.enjoyment[1], draw.enjoyment[0]) = (draw.enjoyment[0], draw.enjoyment[1]);
            (draw.gender[1], draw.gender[0]) = (draw.gender[0], draw.gender[1]);
            (draw.directoryName[1], draw.directoryName[0]) = (draw.directoryName[0], draw.directoryName[1]);
        }
        // Counted before the press, so that exactly one more sound can be expected after it, and
        // still only one after the second press.
        int plays = g.Engine.Audio.PlayLog.Count;
        g.Host.Press(nameof(SelectButtonCircle.ButtonPush));

        var box = SingleInstance.Live(DataBox.instance)!;
        Assert.Equal(1, box.canvasNumber);
        Assert.Equal(1, box.selectedNumber);
        Assert.Equal(draw.photoGroupId[1], box.groupID);
        Assert.Equal(draw.photoGroupType[1], box.groupType);
        Assert.Equal(draw.enjoyment[1], box.enjoyment);
        Assert.Equal(0, box.gender);
        Assert.Equal(draw.directoryName[1], box.directoryName);
        Assert.False(box.flgRandom);
        var collection = SingleInstance.Live(CollectionData.instance)!;
        Assert.Equal(draw.photoGroupId[1], collection.groupID);
        Assert.Equal(draw.enjoyment[1], collection.enjoyment);
        Assert.Equal(draw.directoryName[1], collection.modelName);
        Assert.Contains(log.Lines, l => l.Contains("analytics: Game_" + draw.directoryName[1]));
        Assert.Equal(plays + 1, g.Engine.Audio.PlayLog.Count);
        Assert.False(g.Engine.FindNode("BackButton")!.GetComponent<Porami.Engine.UI.UIButton>()!.Interactable);

        // A second press while the fade runs does nothing, not even a sound.
        Select(g).ButtonPush();
        // ButtonPush was called directly here, not through the host's Press, so the unchanged
        // count comes from the method itself and not from the disabled button.
        Assert.Equal(plays + 1, g.Engine.Audio.PlayLog.Count);
        g.RunUntilScene(ConstValue.RETURN, 30);
    }

    [Fact]
    public void Confirming_the_man_writes_gender_1_and_leaves_the_collections_model_name()
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        var draw = Draw(g)!;
        // The man's place differs from draw to draw, so the angle is looked up by his index. The
        // index is never -1, because each draw has one man.
        int man = Array.IndexOf(draw.gender, 1);
        SetAngle(g, SphereTurn.ANGLE[man]);
        g.Host.RunFrame();
        var collection = SingleInstance.Live(CollectionData.instance)!;
        // A marker that no draw supplies: if it survives the press, the name was not written,
        // while groupID below shows that the rest of the collection state was.
        collection.modelName = "(before)";
        Select(g).ButtonPush();
        var box = SingleInstance.Live(DataBox.instance)!;
        Assert.Equal(1, box.gender);
        Assert.Equal(man, box.canvasNumber);
        Assert.Equal("(before)", collection.modelName);
        Assert.Equal(draw.photoGroupId[man], collection.groupID);
    }

    [Fact]
    public void A_press_with_no_photo_in_front_does_nothing_and_leaves_the_back_button_usable()
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        // Half-way between photos 0 and 1 the ray passes between them (one frame shrinks the photo that was in front).
        SetAngle(g, 36f);
        g.Host.RunFrame();
        int plays = g.Engine.Audio.PlayLog.Count;
        Select(g).ButtonPush();
        Assert.Equal(plays, g.Engine.Audio.PlayLog.Count);
        // The flag and the still usable button show that the press did not begin leaving the
        // scene, which would block the way back tried next.
        Assert.False(Select(g).isLoadStart);
        Assert.True(g.Engine.FindNode("BackButton")!.GetComponent<Porami.Engine.UI.UIButton>()!.Interactable);
        // And it still works: the back button leads to the title.
        g.Host.RunFrame();
        g.Host.Press(nameof(Button.PhotoSelectBackButton));
        g.RunUntilScene(ConstValue.TITLE, 60);
    }

    [Fact]
    public void The_back_key_on_android_ends_the_play_and_fades_to_the_title()
    {
        using var g = new GameFixture(PlatformKind.Android);
        if (!g.Engine.Scenes.Contains(ConstValue.RETURN)) g.Engine.Scenes.Register(ConstValue.RETURN, _ => { });
        g.RunUntilScene(ConstValue.TITLE);
        g.LetFadeFinish();
        g.Host.Press("GameStart");
        g.Engine.Dialogs.Answer(Dialogs.Yes);
        g.RunUntilScene(ConstValue.GAME_INFO_STANDBY);
        // The tap that leads on to the selection is given only after the standby scene reports its
        // download finished.
        Assert.True(g.RunUntilReal(() => g.Engine.FindObjectOfType<Porami.Game.Content.GameInfoStandby>()?.isDLFinish == true, 60));
        g.Host.RunFrames(2);
        g.Host.Tap(new Vector2(270, 480));
        g.RunUntilScene(ConstValue.PHOTO_SELECT_CIRCLE);
        WaitReady(g);
        // The reference is taken before the key, so Alive is asked of this very play and not of a
        // newer one the title may hold.
        var play = SingleInstance.Live(DataBox.instance)!;
        g.Host.PressBack();
        Assert.False(play.Alive);
        g.RunUntilScene(ConstValue.TITLE, 30);
    }
}
