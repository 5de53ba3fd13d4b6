using System.Numerics;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>
/// Sparkles that turn with the photo from the hit to the end of the turn, for a model whose affinity is
/// already 100 and the turn styles 1, 2, 3 and 7. Its node outlives the turn-around into the clear scenes,
/// where the last sparkles fade, and is removed in any later scene.
/// </summary>
public sealed class ReturnParticleController : Component
{
    public Node? particle01, particle02;
    public ParticleSystem? partSys01, partSys02;
    public PhotoReturn? photoReturn;

    protected override void Awake() => Node.DontDestroyOnLoad();

    protected override void Update()
    {
        var scene = Engine.ActiveSceneName;
        if (scene == CLEAR || scene == CLEAR_FADE) return;
        if (scene != RETURN)
        {
            Engine.Destroy(particle01);
            Engine.Destroy(particle02);
            Engine.Destroy(Node);
        }
    }

    public IEnumerator<Wait> ParticleStart()
    {
        var pr = photoReturn;
        if (pr == null || pr.returnType is 4 or 5 or 6) yield break;
        if (SingleInstance.Live(DataBox.instance)?.enjoyment != 100) yield break;
        var axis = Engine.FindNode("Axis") ?? throw new InvalidOperationException("the node Axis is missing");
        Node.SetParent(axis, false);
        partSys01?.Play();
        partSys02?.Play();
        while (true)
        {
            if (pr.flgReturnEnd)
            {
                partSys01?.Stop();
                partSys02?.Stop();
                Node.SetParent(null, true);
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>The controller with its two effects, one on either side of the photo.</summary>
    public static ReturnParticleController Create(EngineRuntime e, PhotoReturn photoReturn)
    {
        var node = e.CreateNode("ReturnParticle");
        var c = node.AddComponent<ReturnParticleController>();
        c.photoReturn = photoReturn;
        var half = new Vector3(1.3f, 4.6f, 0);
        c.particle01 = e.CreateNode("Particle01", node);
        c.particle01.Transform.LocalPosition = new Vector3(-1.6f, 0.3f, -0.5f);
        c.partSys01 = ReturnParticles.Sparkles(c.particle01, half);
        c.particle02 = e.CreateNode("Particle02", node);
        c.particle02.Transform.LocalPosition = new Vector3(1.6f, 0.3f, -0.5f);
        c.partSys02 = ReturnParticles.Sparkles(c.particle02, half);
        return c;
    }
}
