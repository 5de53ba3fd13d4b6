namespace Porami.Game.Collection;

/// <summary>
/// The photo viewer's pager: seventeen pages, opening on the photo pressed in the grid. It and the zoom
/// exclude each other: a drag switches the zoom off until the easing has ended, and the zoom switches the
/// pager off while the photo is zoomed.
/// </summary>
public sealed class PageScrollRect_photo : PageScroller
{
    public const int PAGES = 17;

    public int pagephoto;
    public int pagePositionX;
    public CollectionZoom? collectionZoom;

    protected override float FlickThreshold => 3f;
    protected override float RangeMin => -pageWidth * (PAGES - 1);

    protected override void Awake()
    {
        base.Awake();
        if (View != null) View.Range = (new System.Numerics.Vector2(-CollectionPageLook.PAGE_WIDTH * (PAGES - 1), 0), new System.Numerics.Vector2(0, 0));
    }

    protected override void Start()
    {
        collectionData = FindData(Engine);
        if (collectionData != null)
        {
            pagephoto = collectionData.pagePhoto;
            ContentX = pagephoto * -CollectionPageLook.PAGE_WIDTH;
        }
        else
        {
            pagephoto = 1;
            ContentX = -CollectionPageLook.PAGE_WIDTH;
        }
        pagePositionX = (int)ContentX;
        collectionZoom = Engine.FindNode("Script")?.GetComponent<CollectionZoom>();
    }

    protected override void Update()
    {
        // A desktop's arrow keys turn the photos as a drag would.
        int page = PageHeadedFor;
        if (Input.RightKeyDown) { DragBeganByKey(); TurnTo(page - 1); }
        else if (Input.LeftKeyDown) { DragBeganByKey(); TurnTo(page + 1); }
    }

    void DragBeganByKey()
    {
        if (collectionZoom != null) collectionZoom.Enabled = false;
    }

    protected override void DragBegan()
    {
        base.DragBegan();
        if (collectionZoom != null) collectionZoom.Enabled = false;
    }

    protected override void EasingEnded()
    {
        if (collectionZoom != null) collectionZoom.Enabled = true;
    }
}
