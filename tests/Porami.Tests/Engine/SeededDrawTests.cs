/*
 * Compares particle scenes frame by frame to show that engines in one process don't disturb each
 * other's random draws. SparksScene builds a seeded engine, and Frame runs one frame and turns its
 * quads into a string. Each test first records a lone engine's frames, then replays the same seed
 * beside a second engine and expects the same strings.
 */
using System.Numerics;

namespace Porami.Tests.Engine;

/// <summary>Each engine draws from its own generator, so `--seed N` repeats a run whatever else runs in the process.</summary>
public class SeededDrawTests
{
    const int SEED = 4711, FRAMES = 20;

    static EngineFixture SparksScene(int seed)
    {
        var f = new EngineFixture();
        // Seeding has to come before the scene loads, because the builder already emits 12
        // particles.
        f.Engine.Rand.Seed(seed);
        f.Engine.Scenes.Register("Sparks", e =>
        {
            e.CreateNode("Camera").AddComponent<Camera>();
            var sparks = e.CreateNode("Sparks").AddComponent<ParticleSystem>();
            sparks.Rate = 90;
            sparks.SpawnHalfExtents = new Vector3(2, 1, 0);
            sparks.Palette = [Color.White, new Color(1, 0.5f, 0.7f), new Color(0.6f, 0.8f, 1)];
            sparks.Emit(12);
        });
        f.Engine.LoadSceneNow("Sparks");
        return f;
    }

    static string Frame(EngineFixture f)
    {
        f.Host.RunFrame();
        return string.Join(";", f.Host.LastFrame!.Quads.Select(q => $"{q.P0}{q.P2}{q.Color}"));
    }

    [Fact]
    public void Two_engines_seeded_alike_draw_what_one_draws_alone_while_their_frames_interleave()
    {
        List<string> alone;
        // ToList runs the frames here; left lazy, they would run after the engine was disposed.
        using (var lone = SparksScene(SEED))
            alone = Enumerable.Range(0, FRAMES).Select(_ => Frame(lone)).ToList();

        using var a = SparksScene(SEED);
        using var b = SparksScene(SEED);
        for (int i = 0; i < FRAMES; i++)
        {
            var drawnByA = Frame(a);
            var drawnByB = Frame(b);
            Assert.Equal(alone[i], drawnByA);
            Assert.Equal(alone[i], drawnByB);
        }
        // Guards against an empty or frozen picture, which would pass the comparisons above
        // without proving anything.
        Assert.NotEqual(alone[0], alone[FRAMES - 1]);
    }

    [Fact]
    public void An_engine_drawing_twice_as_often_beside_a_seeded_one_leaves_its_draws_alone()
    {
        List<string> alone;
        using (var lone = SparksScene(SEED))
            alone = Enumerable.Range(0, FRAMES).Select(_ => Frame(lone)).ToList();

        using var seeded = SparksScene(SEED);
        using var other = SparksScene(SEED + 1);
        for (int i = 0; i < FRAMES; i++)
        {
            // Run only to advance the other engine, two frames for each one of the seeded engine.
            Frame(other);
            Frame(other);
            Assert.Equal(alone[i], Frame(seeded));
        }
    }
}
