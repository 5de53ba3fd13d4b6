/*
 * Builds the profile page's nodes and hands its heart, plate and picture images to a
 * CollectionProfile component, which fills them once its bundle is fetched. The picture starts as
 * a tinted blank with a loading note on it.
 */
using System.Numerics;
using Porami.Game.Common;
using static Porami.Game.Collection.CollectionPageLook;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>The scene "CollectionProfile": her heart and name plate, her profile picture, the way back.</summary>
public sealed class CollectionProfileScene : IGameScene
{
    public string Name => COLLECTION_PROFILE;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, Background);
        var c = canvas.Node;
        var layout = Ui.Group(c, "Layout", default, CollectionFit.Layout);
        layout.AddComponent<CollectionFit>();

        var node = e.CreateNode("CollectionProfile");
        var profile = node.AddComponent<CollectionProfile>();
        CollectionBundles.AddErrorWindow(node);
        var sceneButtons = e.CreateNode("SceneButtons").AddComponent<Porami.Game.Common.Button>();

        // Head writes the heart and plate straight into the component's fields.
        Collection1Scene.Head(e, layout, out profile.heart, out profile.plate, out var que);
        // The profile is reached once her first photo is unlocked: her name is no secret here.
        e.DestroyImmediate(que.Node.Parent);

        var frame = Ui.Panel(layout, "ProfileFrame", ProfileFrameSize, ProfileFramePosition, UiSkin.Tone.Pink);
        // 40 units narrower than the frame, which leaves 20 at each side.
        var picture = Ui.Image(frame.Node, "Profile", null, ProfileFrameSize - new Vector2(40, 44), new Vector2(0, 2), new Color(0.93f, 0.9f, 0.95f));
        profile.profile = picture;
        // CollectionProfile finds this note by its name directly under the picture, to remove it
        // when the picture loads or turn it into the missing message. Renamed or moved, it would
        // stay over the loaded picture.
        var loadingNote = Ui.Label(picture.Node, "LoadingNote", e.Texts().ProfileLoading, new Vector2(480, 50), default, 28, Ui.Ink, bestFit: true);
        loadingNote.Color = new Color(0.4f, 0.35f, 0.45f);

        var back = Ui.Button(layout, "BackButton", e.Texts().Back, nameof(Porami.Game.Common.Button.BackCollection), sceneButtons.BackCollection,
            new Vector2(0, FOOT_Y), ProfileBackSize, UiSkin.Tone.Gray, 34);
    }
}
