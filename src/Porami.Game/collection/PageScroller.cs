using System.Numerics;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// Turns the engine's horizontal scroll view on the same node into pages of <see cref="pageWidth"/> that
/// snap after a drag: page p (0, -1, -2 ... leftwards) rests at content x = pageWidth * p. The drag end
/// rounds to the nearest page; a short fast flick from the page reached by the previous drag turns one
/// page; <see cref="EasingScroll"/> then eases the content there. The two pagers of the collection differ
/// in their flick threshold, their range and what they do around the drag.
/// </summary>
public abstract class PageScroller : Component
{
    public const string EASING = "EasingScroll";

    public CollectionData? collectionData;
    /// <summary>Width of a page: the cell width plus the spacing of the content's grid layout.</summary>
    public float pageWidth = CollectionPageLook.PAGE_WIDTH;
    public int prevPageIndex;
    public int pageIndex;
    public float destX;
    /// <summary>Each easing step covers 1/scrollSpeed of the remaining distance.</summary>
    public float scrollSpeed = 4.5f;

    /// <summary>The scroll view on this node.</summary>
    public ScrollView? View { get; private set; }

    /// <summary>Pixels the last movement along x must reach for a flick.</summary>
    protected abstract float FlickThreshold { get; }
    /// <summary>The left end of the easing range (its right end is 0).</summary>
    protected abstract float RangeMin { get; }

    protected override void Awake()
    {
        View = Node.GetComponent<ScrollView>();
        if (View == null) return;
        View.Vertical = false;
        View.Inertia = false;
        if (View.Content?.GetComponent<GridLayout>() is { } grid) pageWidth = grid.CellSize.X + grid.Spacing.X;
        View.DragBegan += _ => { if (Enabled) DragBegan(); };
        View.DragEnded += _ => { if (Enabled) DragEnded(); };
    }

    /// <summary>Switches the pager, and the drags of its scroll view, on or off.</summary>
    public void SetEnabled(bool on)
    {
        Enabled = on;
        if (View != null) View.Enabled = on;
    }

    /// <summary>The content's anchored x.</summary>
    public float ContentX
    {
        get => View?.ContentPosition.X ?? 0;
        set { if (View != null) View.ContentPosition = new Vector2(value, View.ContentPosition.Y); }
    }

    protected static CollectionData? FindData(EngineRuntime e) => e.FindNode(DATA_NODE)?.GetComponent<CollectionData>();

    protected virtual void DragBegan()
    {
        StopRoutine(EASING);
        easing = false;
    }

    // Whether an easing towards destX is under way (whoever runs it).
    bool easing;

    protected virtual void DragEnded()
    {
        View?.StopMovement();
        pageIndex = (int)MathF.Round(ContentX / pageWidth, MidpointRounding.ToEven);
        float dx = View?.LastPointerDelta.X ?? 0;
        if (pageIndex == prevPageIndex && MathF.Abs(dx) >= FlickThreshold) pageIndex += MathF.Sign(dx);
        destX = pageWidth * pageIndex;
        StopRoutine(EASING);
        StartRoutine(EASING, EasingScroll());
        prevPageIndex = pageIndex;
    }

    /// <summary>Moves the content to <see cref="destX"/>: eased within the range, at once outside it.</summary>
    public IEnumerator<Wait> EasingScroll()
    {
        easing = true;
        if (View != null && destX >= RangeMin && destX <= 0)
        {
            while (MathF.Abs(destX - ContentX) > 3)
            {
                var pos = View.ContentPosition;
                View.ContentPosition = pos + (new Vector2(destX, pos.Y) - pos) / scrollSpeed;
                yield return Wait.NextFrame;
            }
        }
        ContentX = destX;
        easing = false;
        EasingEnded();
    }

    protected abstract void EasingEnded();

    /// <summary>The page the pager is on, or easing to: a second arrow key during an easing turns on from
    /// where the first one goes, not from where the content happens to be.</summary>
    protected int PageHeadedFor => (int)MathF.Round((easing ? destX : ContentX) / pageWidth);

    /// <summary>Eases to a page as a drag that reached it would (the arrow keys of a desktop).</summary>
    protected void TurnTo(int page)
    {
        page = Math.Clamp(page, (int)MathF.Round(RangeMin / pageWidth), 0);
        pageIndex = prevPageIndex = page;
        destX = pageWidth * page;
        StopRoutine(EASING);
        StartRoutine(EASING, EasingScroll());
    }
}
