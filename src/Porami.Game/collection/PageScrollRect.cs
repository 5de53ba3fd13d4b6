namespace Porami.Game.Collection;

/// <summary>
/// The two-page pager of a model's page (the photo grid, then her secret photo): the page reached is kept
/// in the collection state, so she opens on it again after the viewer or the profile; the page dots
/// Dot_1 and Dot_2 mark the page; the tap buttons and the arrow keys turn it.
/// </summary>
public sealed class PageScrollRect : PageScroller
{
    public const float SECOND_PAGE = -CollectionPageLook.PAGE_WIDTH;

    public float pagePositionX;
    public Image? dot_1, dot_2;
    public Node? obj_1, obj_2;

    /// <summary>The dot of the current page.</summary>
    public static readonly Porami.Engine.Core.Color DotOn = Porami.Engine.Core.Color.Black;
    public static readonly Porami.Engine.Core.Color DotOff = Porami.Engine.Core.Color.White;

    protected override float FlickThreshold => 2f;
    protected override float RangeMin => SECOND_PAGE;

    protected override void Awake()
    {
        base.Awake();
        if (View != null) View.Range = (new System.Numerics.Vector2(SECOND_PAGE, 0), new System.Numerics.Vector2(0, 0));
    }

    protected override void Start()
    {
        collectionData = FindData(Engine);
        pagePositionX = collectionData?.pageIndex ?? 0;
        ContentX = pagePositionX;
        obj_1 = Engine.FindNode("Dot_1");
        obj_2 = Engine.FindNode("Dot_2");
        dot_1 = obj_1?.GetComponent<Image>();
        dot_2 = obj_2?.GetComponent<Image>();
        if (pagePositionX == 0) Dots(first: true);
        else if (pagePositionX == SECOND_PAGE) Dots(first: false);
    }

    protected override void Update()
    {
        // A desktop's arrow keys do what the tap buttons do.
        if (Input.RightKeyDown) Engine.FindObjectOfType<CollectionTap>()?.Right();
        else if (Input.LeftKeyDown) Engine.FindObjectOfType<CollectionTap>()?.Left();
    }

    protected override void DragEnded()
    {
        base.DragEnded();
        if (collectionData != null) collectionData.pageIndex = destX;
        if (pageIndex == -1) Dots(first: false);
        else if (pageIndex == 0) Dots(first: true);
    }

    protected override void EasingEnded() => Dots(first: destX == 0);

    void Dots(bool first)
    {
        if (dot_1 != null) dot_1.Color = first ? DotOn : DotOff;
        if (dot_2 != null) dot_2.Color = first ? DotOff : DotOn;
    }

    /// <summary>To the second page (the secret photo).</summary>
    public void TapRight()
    {
        StopRoutine(EASING);
        destX = SECOND_PAGE;
        StartRoutine(EASING, EasingScroll());
    }

    /// <summary>To the first page (the photo grid).</summary>
    public void TapLeft()
    {
        StopRoutine(EASING);
        destX = 0;
        StartRoutine(EASING, EasingScroll());
    }
}
