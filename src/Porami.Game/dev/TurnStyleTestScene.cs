/*
 * Builds the stage of the turn-around and lays the test controls over it. The TurnStyleTest
 * component receives the stage's PhotoReturn, the two texts and the seven style images, which it
 * updates while running. The top plate holds the model chooser and the state line; the bottom
 * plate holds the styles, the replay button and the way back.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Dev;

/// <summary>The scene "TurnStyleTest": the turn-around's stage with the developer's controls.</summary>
public sealed class TurnStyleTestScene : IGameScene
{
    public string Name => TURN_STYLE_TEST;

    public void Build(EngineRuntime e)
    {
        var c = SceneOpening.Open(e, ClearSettings.CameraBackground, SceneBackdrop.None, world: true).Node;
        var stage = ReturnStage.Build(e, standalone: true);
        var test = e.CreateNode("TurnStyleTest").AddComponent<TurnStyleTest>();
        // Without this reference TurnStyleTest still loads photos but plays no turn and leaves its
        // state text empty.
        test.photoReturn = stage.PhotoReturn;

        var top = Ui.Image(c, "TopPlate", UiSkin.Plate(), new Vector2(620, 150), new Vector2(0, 480), sliced: true);
        Ui.Button(top.Node, "PrevModel", "◀", nameof(TurnStyleTest.PrevModel), test.PrevModel, new Vector2(-255, 28), new Vector2(90, 64), UiSkin.Tone.Mint, 30);
        test.modelText = Ui.Label(top.Node, "ModelText", "", new Vector2(400, 56), new Vector2(0, 28), 30, Color.White, bestFit: true);
        Ui.Button(top.Node, "NextModel", "▶", nameof(TurnStyleTest.NextModel), test.NextModel, new Vector2(255, 28), new Vector2(90, 64), UiSkin.Tone.Mint, 30);
        test.stateText = Ui.Label(top.Node, "StateText", "", new Vector2(580, 44), new Vector2(0, -38), 24, Color.White, bestFit: true);

        var bottom = Ui.Image(c, "BottomPlate", UiSkin.Plate(), new Vector2(620, 190), new Vector2(0, -365), sliced: true);
        test.styleButtons = new Image[7];
        for (int i = 1; i <= 7; i++)
        {
            // Each handler needs its own copy. All would otherwise share i, which is 8 after the
            // loop, and Play would clamp that to style 7 for every button.
            int style = i;
            // The circles are centred on the plate: style 1 lies at -246, style 4 at 0 and style 7
            // at 246. A step of 82 leaves 6 units between circles 76 wide.
            var b = Ui.Image(bottom.Node, "Style" + i, UiSkin.Circle(i <= 4 ? UiSkin.Tone.Pink : UiSkin.Tone.Sky), new Vector2(76, 76), new Vector2(-246 + (i - 1) * 82, 44));
            test.styleButtons[i - 1] = b;
            // The click sound is played here because Play makes none itself; Replay adds its own
            // before calling it.
            b.Node.AddComponent<UIButton>().Bind("TurnStyle" + i, () => { AudioManager.Play(SE_TITLE.BUTTON); test.Play(style); });
            Ui.Label(b.Node, "Label", i.ToString(), new Vector2(76, 76), new Vector2(0, 2), 36, Color.White);
        }
        Ui.Button(bottom.Node, "Replay", e.Texts().Dev.Replay, nameof(TurnStyleTest.Replay), test.Replay, new Vector2(-150, -44), new Vector2(260, 72), UiSkin.Tone.Pink, 28);
        Ui.Button(bottom.Node, "BackToDatabase", e.Texts().Dev.BackToDatabase, nameof(TurnStyleTest.BackToDatabase), test.BackToDatabase, new Vector2(150, -44), new Vector2(260, 72), UiSkin.Tone.Gray, 28);
    }
}
