using SkiaSharp;
using Porami.Game.Collection;
using Porami.Game.Common;
using Porami.Game.Quiz;

namespace Porami.Tests.Game;

/// <summary>
/// Every label colour of the skin against what lies behind it, as a table with the contrast ratio it needs:
/// 4.5 for text under 24 layout units (18 points), 3 for larger text. A white label on a tone stands on its
/// outline; a translucent window counts over the lightest photo it may lie on (white).
/// </summary>
public class SkinContrastTests
{
    static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    static readonly Color PanelTop = Color.White, PanelBottom = new(1f, 0xF4 / 255f, 0xF8 / 255f);

    public static TheoryData<string, Color, Color, int> Pairs()
    {
        var d = new TheoryData<string, Color, Color, int>();
        foreach (var tone in Enum.GetValues<UiSkin.Tone>())
        {
            // Labels on buttons run from 26 to 40 units; a tone's outline must hold even small text.
            d.Add($"white label on its {tone} outline", Color.White, UiSkin.LabelOutline(tone), 20);
        }
        d.Add("ink on a panel", Ui.Ink, PanelTop, 20);
        d.Add("ink on a panel's foot", Ui.Ink, PanelBottom, 20);
        d.Add("ink on cream", Ui.Ink, Ui.Cream, 20);
        d.Add("rose title on a panel", Ui.Rose, PanelTop, 38);
        d.Add("locked tile's mark on its card", CollectionPageLook.LockedInk, Contrast.Of(new SKColor(0xF3, 0xEA, 0xFF)), 56);
        d.Add("quiz text in its window over a white photo", Color.White, Over(QuizSettings.QuizWindowColor, Color.White), QuizSettings.QUIZ_FONT);
        d.Add("result caption in its window over a white photo", Color.White, Over(new Color(0, 0, 0, 0.5f), Color.White), QuizSettings.ENJOYMENT_CAPTION_FONT);
        d.Add("clear window's hint on its panel", Porami.Game.Turnaround.ClearSettings.HintInk, PanelBottom, Porami.Game.Turnaround.ClearSettings.HINT_FONT);
        return d;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_label_stands_out_from_what_is_behind_it(string what, Color label, Color behind, int fontSize)
    {
        double ratio = Contrast.Ratio(label, behind), needed = Contrast.Needed(fontSize);
        Assert.True(ratio >= needed, $"{what}: {ratio:F2}:1, needs {needed}:1");
    }

    [Theory]
    [InlineData(0xFF, 0xFF, 0xFF, 0, 0, 0, 21.0)]
    [InlineData(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 1.0)]
    // White on the pink and the grey buttons' bodies, the faults that were seen.
    [InlineData(0xFF, 0xFF, 0xFF, 0xF0, 0x55, 0x8E, 3.3)]
    [InlineData(0xFF, 0xFF, 0xFF, 0x98, 0x98, 0xA8, 2.8)]
    public void The_ratio_is_the_standard_one(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, double expected)
        => Assert.Equal(expected, Contrast.Ratio(new SKColor(r1, g1, b1), new SKColor(r2, g2, b2)), 1);
}
