using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;

namespace Porami.Game.Turnaround;

/// <summary>The particle looks of the turn-around and the copies placed at the finger.</summary>
public static class ReturnParticles
{
    /// <summary>The point at the finger, <see cref="TurnaroundSettings.PARTICLE_DEPTH"/> in front of the main camera.</summary>
    public static Vector3? FingerWorldPoint(EngineRuntime e, Vector2 screen)
    {
        var cam = Camera.Main(e);
        if (cam == null) return null;
        return cam.ScreenToWorldPoint(screen) + new Vector3(0, 0, TurnaroundSettings.PARTICLE_DEPTH);
    }

    /// <summary>The hit's burst: stars and glows flying out and falling a little.</summary>
    public static Node TapTemplate(EngineRuntime e)
    {
        var node = e.CreateNode("TAPParticle");
        var p = node.AddComponent<ParticleSystem>();
        p.Sprite = e.Resources.LoadSprite("Images/ui/sparkle", quiet: true) ?? UiSkin.Star();
        p.Emitting = false;
        p.SortingOrder = 60;
        p.LifeMin = 0.5f; p.LifeMax = 0.95f;
        p.SpeedMin = 2.5f; p.SpeedMax = 6.5f;
        p.SizeStart = 0.75f; p.SizeEnd = 0.1f;
        p.Gravity = new Vector3(0, -6f, 0);
        p.SpinMax = 360;
        p.Palette = TurnaroundSettings.TapPalette;
        node.SetActive(false);
        return node;
    }

    /// <summary>The miss puff: a few soft grey-blue dots that sink.</summary>
    public static Node MissTemplate(EngineRuntime e)
    {
        var node = e.CreateNode("MissParticle");
        var p = node.AddComponent<ParticleSystem>();
        p.Sprite = e.Resources.LoadSprite("Images/ui/soft_dot", quiet: true) ?? UiSkin.Glow();
        p.Emitting = false;
        p.SortingOrder = 60;
        p.LifeMin = 0.35f; p.LifeMax = 0.6f;
        p.SpeedMin = 1.2f; p.SpeedMax = 2.8f;
        p.SizeStart = 0.55f; p.SizeEnd = 0.15f;
        p.Gravity = new Vector3(0, -4f, 0);
        p.Palette = TurnaroundSettings.MissPalette;
        node.SetActive(false);
        return node;
    }

    /// <summary>The slow sparkles of affinity 100 over one half of the photo.</summary>
    public static ParticleSystem Sparkles(Node node, Vector3 halfExtents)
    {
        var p = node.AddComponent<ParticleSystem>();
        p.Sprite = node.Engine.Resources.LoadSprite("Images/ui/star", quiet: true) ?? UiSkin.Star();
        p.Emitting = false;
        p.SortingOrder = 30;
        p.Rate = TurnaroundSettings.SPARKLE_RATE;
        p.SpawnHalfExtents = halfExtents;
        p.LifeMin = 0.6f; p.LifeMax = 1.3f;
        p.SpeedMin = 0.2f; p.SpeedMax = 0.8f;
        p.SizeStart = 0.55f; p.SizeEnd = 0f;
        p.SpinMax = 90;
        p.Palette = TurnaroundSettings.SparklePalette;
        return p;
    }

    /// <summary>Places a copy of a burst template at a world point, fires it once and removes it when its
    /// particles are gone.</summary>
    public static ParticleSystem? CopyBurst(Node template, Vector3 worldPoint, int count)
    {
        var source = template.GetComponent<ParticleSystem>();
        if (source == null || template.IsDestroyed) return null;
        var e = template.Engine;
        var node = e.CreateNode(template.Name + "(Clone)");
        node.Transform.LocalPosition = worldPoint;
        node.Transform.LocalRotation = template.Transform.Rotation;
        var p = node.AddComponent<ParticleSystem>();
        p.Sprite = source.Sprite;
        p.SortingOrder = source.SortingOrder;
        p.Emitting = false;
        p.Rate = source.Rate;
        p.LifeMin = source.LifeMin; p.LifeMax = source.LifeMax;
        p.SpeedMin = source.SpeedMin; p.SpeedMax = source.SpeedMax;
        p.SizeStart = source.SizeStart; p.SizeEnd = source.SizeEnd;
        p.Gravity = source.Gravity;
        p.SpawnHalfExtents = source.SpawnHalfExtents;
        p.SpreadDegrees = source.SpreadDegrees;
        p.ColorStart = source.ColorStart; p.ColorEnd = source.ColorEnd;
        p.Palette = source.Palette;
        p.SpinMax = source.SpinMax;
        p.MaxParticles = source.MaxParticles;
        p.Emit(count);
        e.Destroy(node, TurnaroundSettings.BURST_LIFETIME);
        return p;
    }
}
