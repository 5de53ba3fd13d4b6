namespace Porami.Engine.Rendering;

/// <summary>A frame's quads as a backend should submit them: hidden ones left out, overlays trimmed to what
/// they cover, and quads grouped into as few batches as the draw order allows.</summary>
public sealed class DrawPlan
{
    public readonly List<DrawQuad> Quads = new();
    public readonly List<DrawBatch> Batches = new();
    /// <summary>The quads drawn in another shape than listed (they are among <see cref="Quads"/> too): cut down to
    /// the part of their picture that has pixels, which is known only once the picture is in, or cut into pieces
    /// around the covers over them. Where one is not the same in the frame before, the same list drew its pixels
    /// along other triangles.</summary>
    public readonly List<DrawQuad> Reshaped = new();
    /// <summary>Quads of the list that draw nothing visible (under an opaque cover, or fully transparent).</summary>
    public int Culled { get; internal set; }
    /// <summary>Batches whose texture differs from the batch before.</summary>
    public int TextureSwitches { get; internal set; }
    /// <summary>The planner's own lists, used again by the next plan into this one.</summary>
    internal DrawPlanner.Workspace Work { get; } = new();
}
