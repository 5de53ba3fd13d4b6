using System.Numerics;
using Porami.Engine.Collision;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Selection;

/// <summary>
/// The select button: confirms the candidate whose photo faces the front, found by a ray from the screen
/// centre, hands her to the play state and the collection state, and opens the turn-around.
/// </summary>
public sealed class SelectButtonCircle : Component
{
    public RandomImageCircle? randomImageCircle;
    public UIButton? btnCompo;
    public bool isLoadStart;
    public UIButton? backButtonCompo;
    public Node? sphere;
    public SphereSpeaker? sphereSpeaker;
    public QueryResult? dataTable;

    /// <summary>The radius of the sphere swept along the ray, and how far it goes.</summary>
    public const float CAST_RADIUS = 0.2f;
    public const float CAST_DISTANCE = 1000f;

    protected override void Start()
    {
        sphereSpeaker = sphere?.GetComponent<SphereSpeaker>();
        btnCompo = Node.GetComponent<UIButton>();
    }

    protected override void Update()
    {
        if (btnCompo != null) btnCompo.Interactable = true;
        // One way out per visit: a second Back (or a Back after the choice) would start a second scene change.
        if (Engine.Device.IsAndroid && Input.BackKeyDown && !isLoadStart)
        {
            isLoadStart = true;
            AudioManager.Play(SE_TITLE.BUTTON);
            FadeManager.Instance(Engine)?.LoadLevel(TITLE, 0.3f);
            StateLife.DiscardPlayState(Engine);
        }
    }

    /// <summary>The candidate index (0 to 4) of the photo the centre ray hits, or null when it hits none.</summary>
    public int? PhotoInFront()
    {
        var cam = Camera.Main(Engine);
        if (cam == null) return null;
        var centre = new Vector2(MathF.Floor(Engine.ScreenWidth / 2f), MathF.Floor(Engine.ScreenHeight / 2f));
        var ray = cam.ScreenPointToRay(centre);
        if (!Physics.SphereCast(Engine, ray, CAST_RADIUS, out var hit, CAST_DISTANCE)) return null;
        return hit.Node.Name switch
        {
            "Photo0" => 0,
            "Photo1" => 1,
            "Photo2" => 2,
            "Photo3" => 3,
            "Photo4" => 4,
            _ => 0,
        };
    }

    public void ButtonPush()
    {
        if (isLoadStart) return;
        // A press that finds no photo (the carousel still spinning or between two photos) confirms nothing,
        // so the way back must stay open.
        if (PhotoInFront() is not int index) return;
        if (backButtonCompo != null) backButtonCompo.Interactable = false;
        AudioManager.Play(SE_TITLE.BUTTON);

        randomImageCircle = sphere?.GetComponent<RandomImageCircle>();
        var draw = randomImageCircle;
        var box = SingleInstance.Live(DataBox.instance);
        if (draw == null || box == null)
        {
            ErrorWindow.Open(Engine);
            isLoadStart = true;
            return;
        }

        GoogleAnalytics.Report(ScreenNames.Pick(draw.directoryName[index]));

        dataTable = box.Choose(draw.Candidate(index), SingleInstance.Live(CollectionData.instance), SingleInstance.Live(SQLManager.instance));
        box.randomOff();

        isLoadStart = true;
        sphereSpeaker?.EndSphereSound();
        FadeManager.Instance(Engine)?.LoadLevel(RETURN, 0.4f);
    }
}
