/*
 * Checks OpaqueCover.Covers with small hand-built plans on a 100 by 80 screen. Rect makes an
 * upright quad, Turned may rotate it, and Plan puts the quads into a single batch whose opacity
 * and clip the caller states. Each row of Cases then goes through the one theory, which compares
 * the answer with the expected flag.
 */
using System.Numerics;

namespace Porami.Tests.Rendering;

/// <summary>A damaged area is left uncleared only when an opaque quad that is sure to be drawn paints every
/// pixel of it; anything less and the clear must stay.</summary>
public class OpaqueCoverTests
{
    static readonly RectF Screen = new(0, 0, 100, 80);
    static readonly Texture Backdrop = new(4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray(), "backdrop");

    static DrawQuad Rect(Texture? t, float x0, float y0, float x1, float y1) => new()
    {
        Texture = t,
        P0 = new(x0, y0), P1 = new(x1, y0), P2 = new(x1, y1), P3 = new(x0, y1),
        T0 = new(0, 0), T1 = new(1, 0), T2 = new(1, 1), T3 = new(0, 1),
        Color = Color.White,
    };

    /// <summary>
    /// The batch takes its texture from the first quad, so at least one quad must be given. Opacity
    /// is the caller's word and isn't worked out from the quads.
    /// </summary>
    static DrawPlan Plan(bool opaque, RectF? clip, params DrawQuad[] quads)
    {
        var plan = new DrawPlan();
        plan.Quads.AddRange(quads);
        plan.Batches.Add(new DrawBatch(0, quads.Length, quads[0].Texture, opaque, clip));
        return plan;
    }

    /// <summary>
    /// The midpoint of the diagonal P0 to P2 is the rectangle's centre, so turning about it keeps
    /// the quad in place.
    /// </summary>
    static DrawQuad Turned(DrawQuad q, float degrees)
    {
        var c = (q.P0 + q.P2) / 2;
        var m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180, c);
        q.P0 = Vector2.Transform(q.P0, m); q.P1 = Vector2.Transform(q.P1, m); q.P2 = Vector2.Transform(q.P2, m); q.P3 = Vector2.Transform(q.P3, m);
        return q;
    }

    /// <summary>
    /// Columns: name, plan, area, drawable, covered. The area (10, 10, 30, 20) spans x 10 to 40 and
    /// y 10 to 30, so a quad ending at x 40 is refused while one from 9 to 41 passes.
    /// </summary>
    public static TheoryData<string, DrawPlan, RectF, bool, bool> Cases => new()
    {
        { "a backdrop over the whole screen", Plan(true, null, Rect(Backdrop, 0, 0, 100, 80)), new RectF(10, 10, 30, 20), true, true },
        { "an area on the screen's edge", Plan(true, null, Rect(Backdrop, 0, 0, 100, 80)), new RectF(0, 60, 100, 20), true, true },
        { "a blended quad", Plan(false, null, Rect(Backdrop, 0, 0, 100, 80)), new RectF(10, 10, 30, 20), true, false },
        { "a quad ending at the area's edge", Plan(true, null, Rect(Backdrop, 0, 0, 40, 80)), new RectF(10, 10, 30, 20), true, false },
        { "a quad a pixel past the area", Plan(true, null, Rect(null, 9, 9, 41, 31)), new RectF(10, 10, 30, 20), true, true },
        { "a turned quad", Plan(true, null, Turned(Rect(Backdrop, -40, -40, 140, 120), 10)), new RectF(40, 30, 10, 10), true, false },
        { "a clip that cuts into the area", Plan(true, new RectF(0, 0, 100, 25), Rect(Backdrop, 0, 0, 100, 80)), new RectF(10, 10, 30, 20), true, false },
        { "a picture still going up", Plan(true, null, Rect(Backdrop, 0, 0, 100, 80)), new RectF(10, 10, 30, 20), false, false },
        { "several small quads", Plan(true, null, Rect(null, 0, 0, 25, 80), Rect(null, 25, 0, 100, 80)), new RectF(10, 10, 30, 20), true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_area_needs_no_clear_only_under_an_opaque_quad_drawn_over_all_of_it(string name, DrawPlan plan, RectF area, bool drawable, bool covered)
        => Assert.True(OpaqueCover.Covers(plan, area, Screen, 1, _ => drawable) == covered, name);
}
