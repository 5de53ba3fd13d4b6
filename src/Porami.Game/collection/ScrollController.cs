using Porami.Engine.Content;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// The model list of the collection: twelve entries with their hearts; the "？" cover of a model goes once
/// she has any affinity. Pressing an entry opens her page on "Collection_1".
/// </summary>
public sealed class ScrollController : Component
{
    public const int MODELS = 12;

    /// <summary>One entry of the list: the handler bound to its control, the key name reported, the group.</summary>
    public readonly record struct Model(string Handler, int Index, string GroupId, string KeyName)
    {
        /// <summary>The number in the model's built-in image names (f_1000 for the first, f_12000 for the last).</summary>
        public int ImageNumber => 1000 * (Index + 1);
    }

    /// <summary>The fixed list, in the order the database gives the normal female groups (A to L).
    /// The eleventh handler really is "Lis11": the scene's eleventh control is bound to that name.</summary>
    public static readonly IReadOnlyList<Model> Models = new Model[]
    {
        new(nameof(List1), 0, "A", "Osmira"),
        new(nameof(List2), 1, "B", "Vesuki"),
        new(nameof(List3), 2, "C", "Pamiro"),
        new(nameof(List4), 3, "D", "Dakune"),
        new(nameof(List5), 4, "E", "Fenori"),
        new(nameof(List6), 5, "F", "Gorumi"),
        new(nameof(List7), 6, "G", "Hirebo"),
        new(nameof(List8), 7, "H", "Jusane"),
        new(nameof(List9), 8, "I", "Rizome"),
        new(nameof(List10), 9, "J", "Lumeta"),
        new(nameof(Lis11), 10, "K", "Mazuro"),
        new(nameof(List12), 11, "L", "Nebita"),
    };

    public const float FADE_TO_PAGE = 0.2f;
    public const float FADE_TO_TITLE = 0.3f;

    public string[] nameEng = Enumerable.Repeat("", MODELS).ToArray();
    public int[] enjoy = new int[MODELS];
    public int[] enjoyment = new int[MODELS];
    public int i;
    public int qnum;
    public Image? heart;
    public Node? type;
    public int namber;

    /// <summary>Cleared by the first accepted press, so that further presses during the fade do nothing;
    /// set again whenever the list opens.</summary>
    public static bool available = true;

    // One Back-key exit per visit: a second key press during the fade would load the title twice.
    bool leaving;


    protected override void Start()
    {
        available = true;
        leaving = false;
        QueryResult rows;
        try
        {
            var sql = SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("the database service is not running");
            rows = sql.NormalDBWithoutMan();
        }
        catch (Exception ex)
        {
            Log.Error("the model list could not read the models", ex);
            ErrorWindow.Open(Engine);
            return;
        }

        nameEng = Enumerable.Repeat("", MODELS).ToArray();
        enjoy = new int[MODELS];
        enjoyment = new int[MODELS];
        if (rows.Count > MODELS) Log.Warn($"{rows.Count} normal female groups in the database; the list shows the first {MODELS}");
        for (i = 0; i < Math.Min(MODELS, rows.Count); i++)
        {
            nameEng[i] = rows[i].GetString("name");
            enjoy[i] = rows[i].GetInt("enjoyment");
            enjoyment[i] = rows[i].GetInt("enjoyment");
        }

        for (i = 0; i < MODELS; i++)
        {
            type = Engine.FindNode("Heart" + i);
            heart = type?.GetComponent<Image>();
            namber = enjoy[i];
            if (heart != null) heart.Sprite = Engine.Resources.LoadSprite(ConstValue.HeartPath(namber));
        }

        for (i = 0; i < MODELS; i++)
        {
            if (enjoyment[i] == 0) continue;
            qnum = i + 1;
            Engine.DestroyImmediate(Engine.FindNode("Question" + qnum));
        }
    }

    protected override void Update()
    {
        if (!Engine.Device.IsAndroid || !Input.BackKeyDown || leaving) return;
        leaving = true;
        // The list is being left: an entry pressed during the fade must not start a second one.
        available = false;
        AudioManager.Play(SE_TITLE.BUTTON);
        FadeManager.Instance(Engine)?.LoadLevel(TITLE, FADE_TO_TITLE);
        StateLife.DiscardCollectionState(Engine);
        StateLife.DiscardPlayState(Engine);
    }

    public void List1() => Open(0);
    public void List2() => Open(1);
    public void List3() => Open(2);
    public void List4() => Open(3);
    public void List5() => Open(4);
    public void List6() => Open(5);
    public void List7() => Open(6);
    public void List8() => Open(7);
    public void List9() => Open(8);
    public void List10() => Open(9);
    public void Lis11() => Open(10);
    public void List12() => Open(11);

    void Open(int index)
    {
        var m = Models[index];
        ListEvent(m.KeyName, m.Index, m.GroupId);
    }

    /// <summary>Opens the photo page of one model.</summary>
    public void ListEvent(string modelName, int number, string setId)
    {
        if (!available) return;
        // Without a live collection state the title button has already sent the list away.
        var data = SingleInstance.Live(CollectionData.instance);
        if (data == null) return;
        GoogleAnalytics.Report(ScreenNames.CollectionPage(modelName));
        AudioManager.Play(SE_TITLE.BUTTON);
        FadeManager.Instance(Engine)?.LoadLevel(COLLECTION_1, FADE_TO_PAGE);
        data.enjoyment = enjoy[number];
        data.modelName = nameEng[number];
        data.groupID = setId;
        data.pageIndex = 0;
        available = false;
    }
}
