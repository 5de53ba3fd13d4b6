/*
 * Opens a model's collection page over collection rows written straight to the database, then
 * checks the unlocked slots, their thumbnails and the scene the back key leads to. QuizKit
 * supplies the play state. The rows and the result flag are written before the scene is loaded,
 * and the slots are read only once the page reports Loaded.
 */
using System.Numerics;
using Porami.Engine;
using Porami.Game.Quiz;
using Porami.Game.State;
using Porami.Tests.State;
using static Porami.Game.Shell.ConstValue;

namespace Porami.Tests.Quiz;

[Collection("Serial")]
public class CollectionPageTests
{
    [Theory]
    [InlineData(true, QUIZ_RESULT)]
    [InlineData(false, COLLECTION_LIST)]
    public void Her_page_shows_the_unlocked_thumbnails_and_the_back_key_leads_where_she_was_opened_from(bool fromResult, string back)
    {
        using var kit = new QuizKit(Porami.Engine.Platform.PlatformKind.Android);
        kit.Model("A");
        kit.Host.RunFrame();
        var sql = SQLManager.instance!;
        sql.PRCollectionSQL("A", "normal");
        sql.ClCollectionSQL("A", "special", "free2");
        if (fromResult) DataBox.instance!.setResultFlg();
        kit.Load(COLLECTION_1);
        var page = kit.Find<Porami.Game.Collection.Collection_1>();
        Assert.True(kit.Host.RunUntil(() => page.Loaded, 600));

        // Slot indexes count from 0. The two database writes open three slots, and a slot that
        // stays locked must have no thumbnail name at all.
        var unlocked = page.slots.Select((s, i) => (s, i)).Where(x => x.s.unlocked).Select(x => x.i).ToArray();
        Assert.Equal(new[] { 0, 1, 15 }, unlocked);
        for (int i = 0; i < page.slots.Count; i++)
        {
            var thumb = page.slotImages[i].Node.Find("Thumbnail")!.GetComponent<Porami.Engine.UI.Image>()!;
            Assert.Equal(page.slots[i].unlocked ? page.slots[i].smallPhoto : null, thumb.Sprite?.Name);
        }
        Assert.Equal("A_n_back_s", page.slots[0].smallPhoto);
        Assert.Equal("みらりんのコレクション", page.titleText!.Value);

        kit.Host.PressBack();
        kit.Game.RunUntilScene(back, 60);
    }
}
