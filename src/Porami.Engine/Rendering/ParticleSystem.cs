using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Scene;

namespace Porami.Engine.Rendering;

/// <summary>
/// Simple particles: bursts and/or a steady rate, each particle flying from the node with a speed, a
/// spin and gravity, growing or shrinking and fading over its life. Works in the world (world units) and
/// on a canvas (canvas units); particles live in the node's space so they move with it.
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawable, IUiDrawable
{
    struct Particle { public Vector3 Pos, Vel; public float Age, Life, Size, Rot, Spin; public Color Color; }
    readonly List<Particle> particles = new();
    float emitCarry;

    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; }
    public bool Emitting { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10;
    public float LifeMin { get; set; } = 0.6f;
    public float LifeMax { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;
    public float SizeStart { get; set; } = 0.3f;
    public float SizeEnd { get; set; } = 0f;
    public Vector3 Gravity { get; set; } = Vector3.Zero;
    /// <summary>Emission from a box around the node (half extents), in the node's units.</summary>
    public Vector3 SpawnHalfExtents { get; set; } = Vector3.Zero;
    /// <summary>Cone of directions: 360 means all around, in the xy plane; the centre direction is up.</summary>
    public float SpreadDegrees { get; set; } = 360;
    public Color ColorStart { get; set; } = Color.White;
    public Color ColorEnd { get; set; } = new(1, 1, 1, 0);
    /// <summary>A random tint from this list per particle, multiplied with the colour over life.</summary>
    public Color[] Palette { get; set; } = Array.Empty<Color>();
    public float SpinMax { get; set; } = 180;
    public int MaxParticles { get; set; } = 500;

    public int ParticleCount => particles.Count;
    public bool IsAlive => Emitting || particles.Count > 0;

    public void Emit(int count)
    {
        for (int i = 0; i < count && particles.Count < MaxParticles; i++) Spawn();
    }

    public void Clear() => particles.Clear();

    void Spawn()
    {
        float angle = (90 + Rand.Range(-SpreadDegrees / 2, SpreadDegrees / 2)) * MathF.PI / 180;
        float speed = Rand.Range(SpeedMin, SpeedMax);
        var e = SpawnHalfExtents;
        particles.Add(new Particle
        {
            Pos = new Vector3(Rand.Range(-e.X, e.X), Rand.Range(-e.Y, e.Y), Rand.Range(-e.Z, e.Z)),
            Vel = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0),
            Life = Rand.Range(LifeMin, LifeMax),
            Size = Rand.Range(0.7f, 1.3f),
            Rot = Rand.Range(0, 360),
            Spin = Rand.Range(-SpinMax, SpinMax),
            Color = Palette.Length > 0 ? Palette[Rand.Range(0, Palette.Length)] : Color.White,
        });
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (Emitting && Rate > 0)
        {
            emitCarry += Rate * dt;
            while (emitCarry >= 1) { emitCarry -= 1; if (particles.Count < MaxParticles) Spawn(); }
        }
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles.RemoveAt(i); continue; }
            p.Vel += Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Rot += p.Spin * dt;
            particles[i] = p;
        }
    }

    int IWorldDrawable.SortingOrder => SortingOrder;

    public void Draw(DrawContext ctx)
    {
        if (particles.Count == 0) return;
        var m = Transform.WorldMatrix;
        var tex = Sprite?.Texture;
        var uv = Sprite != null ? DrawContext.UvOf(Sprite) : (Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        foreach (var p in particles)
        {
            float t = p.Age / p.Life;
            float size = (SizeStart + (SizeEnd - SizeStart) * t) * p.Size / 2;
            var color = Color.Lerp(ColorStart, ColorEnd, t) * p.Color;
            float c = MathF.Cos(p.Rot * MathF.PI / 180) * size, s = MathF.Sin(p.Rot * MathF.PI / 180) * size;
            Vector3 Corner(float x, float y) => Vector3.Transform(p.Pos + new Vector3(x * c - y * s, x * s + y * c, 0), m);
            ctx.AddQuad(tex, ctx.Project(Corner(-1, 1)), ctx.Project(Corner(1, 1)), ctx.Project(Corner(1, -1)), ctx.Project(Corner(-1, -1)), uv, color);
        }
    }
}
