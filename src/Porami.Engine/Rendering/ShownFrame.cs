using Porami.Engine.Core;

namespace Porami.Engine.Rendering;

/// <summary>
/// What the last drawn frame showed, to tell whether a new draw list would put the same picture on screen:
/// the same size, clear colour and quads, over textures whose pixels have not changed since.
/// </summary>
public sealed class ShownFrame
{
    DrawQuad[] quads = Array.Empty<DrawQuad>();
    int[] versions = Array.Empty<int>();
    int count = -1, width, height;
    Color clear;

    public bool Matches(DrawList list)
    {
        if (count != list.Quads.Count || width != list.Width || height != list.Height || !clear.Equals(list.ClearColor)) return false;
        var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Quads);
        for (int i = 0; i < now.Length; i++)
        {
            ref readonly var a = ref now[i];
            ref readonly var b = ref quads[i];
            if (a.Texture != b.Texture || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3
                || a.T0 != b.T0 || a.T1 != b.T1 || a.T2 != b.T2 || a.T3 != b.T3 || !a.Color.Equals(b.Color) || a.Clip != b.Clip) return false;
            if (a.Texture != null && (a.Texture.Version != versions[i] || a.Texture.IsReleased)) return false;
        }
        return true;
    }

    public void Remember(DrawList list)
    {
        count = list.Quads.Count;
        if (quads.Length < count) { quads = new DrawQuad[count]; versions = new int[count]; }
        list.Quads.CopyTo(quads);
        for (int i = 0; i < count; i++) versions[i] = quads[i].Texture?.Version ?? 0;
        width = list.Width;
        height = list.Height;
        clear = list.ClearColor;
    }

    /// <summary>Forgets the frame, so the next one is drawn whatever it holds.</summary>
    public void Clear() => count = -1;
}
