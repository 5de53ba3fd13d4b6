using Porami.Engine.Core;

namespace Porami.Engine.Rendering;

/// <summary>
/// Whether a plan paints every pixel of an area with a quad that replaces what is under it (an opaque
/// batch, drawn without blending). Then nothing that was there before shows through, and clearing the area
/// before drawing it is fill for nothing: a software rasterizer pays for a scissored clear like for a quad.
/// </summary>
public static class OpaqueCover
{
    /// <param name="area">The area, on whole pixels of the list.</param>
    /// <param name="screen">The list's whole area: a side of the area on its edge needs the quad only to reach it.</param>
    /// <param name="margin">How far past a side off the screen's edge the quad must reach, in list pixels: the
    /// window's pixels of the area have their centres inside the area however it is scaled and rounded, so
    /// any margin keeps them off the quad's edge, where the rasterizer's rule for edges would decide.</param>
    /// <param name="drawable">Whether a batch of this texture is drawn this frame (a picture still going up is not).</param>
    public static bool Covers(DrawPlan plan, RectF area, RectF screen, float margin, Func<Texture?, bool> drawable)
    {
        if (area.Width <= 0 || area.Height <= 0) return true;
        var need = DrawPlanner.Intersect(new RectF(area.X - margin, area.Y - margin, area.Width + 2 * margin, area.Height + 2 * margin), screen);
        var quads = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(plan.Quads);
        foreach (var b in plan.Batches)
        {
            if (!b.Opaque) continue;
            if (b.Clip is RectF clip && !DrawPlanner.Contains(clip, need)) continue;
            bool? canDraw = null;
            for (int i = b.Start; i < b.Start + b.Count; i++)
            {
                if (DrawPlanner.AxisAlignedRect(quads[i]) is not RectF r || !DrawPlanner.Contains(r, need)) continue;
                canDraw ??= drawable(b.Texture);
                if (canDraw == true) return true;
                break;
            }
        }
        return false;
    }
}
