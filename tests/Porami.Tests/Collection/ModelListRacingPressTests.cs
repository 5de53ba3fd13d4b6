/*
 * Presses two ways out of the model list against each other, through Race, and expects the scene
 * of the first. Both orders are covered: a model before a way back, and a way back before a model.
 */
using Porami.Engine.Platform;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;
using static Porami.Tests.PressRace;

namespace Porami.Tests.Collection;

/// <summary>Racing presses in the model list: the first way out wins and the second changes nothing.</summary>
[Collection("Serial")]
public class ModelListRacingPressTests
{
    /// <summary>
    /// Columns are the first press, the second press and the scene that must be reached.
    /// </summary>
    public static TheoryData<string, string, string> CollectionRaces => new()
    {
        { "List1", BACK_KEY, COLLECTION_1 },
        { "List1", nameof(Button.BackTitleFromCollection), COLLECTION_1 },
        { BACK_KEY, "List9", TITLE },
        { nameof(Button.BackTitleFromCollection), "List9", TITLE },
    };

    [Theory]
    [MemberData(nameof(CollectionRaces))]
    public void In_the_model_list_the_first_way_out_wins(string first, string second, string expected)
    {
        using var kit = new CollectionListKit(PlatformKind.Android);
        kit.Host.RunFrames(12);
        Race(kit.Game, first, second, expected);
        // The chosen model matters only when her page was reached; List1 must then have stored
        // group A.
        if (expected == COLLECTION_1)
            Assert.Equal("A", SingleInstance.Live(CollectionData.instance)?.groupID);
    }
}
