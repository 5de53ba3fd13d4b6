/*
 * Builds a self-removing message: Show creates a persistent root node with its own canvas, a dark
 * panel and a label, then attaches this component to the root. Update ages the note, fades both
 * graphics and finally destroys the root, taking the panel and label with it.
 */
using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>A short note near the top of the screen above everything (dialogs included) that fades after a few seconds.</summary>
public sealed class ScreenNote : Component
{
    public const string NodeName = "ScreenNote";
    public const float Seconds = 2.5f;
    const float FadeSeconds = 0.4f;

    float age;
    Image? back;
    Text? label;

    /// <summary>Shows the note, replacing one already up.</summary>
    public static ScreenNote Show(EngineRuntime e, string text)
    {
        // Old notes go at once, so two never overlap; the array keeps the search results apart
        // from the destruction.
        foreach (var old in e.FindObjectsOfType<ScreenNote>().ToArray()) e.DestroyImmediate(old.Node);
        var root = e.CreateNode(NodeName);
        root.DontDestroyOnLoad();
        root.AddComponent<Canvas>().SortingOrder = 32000;
        var panel = e.CreateNode("Back", root);
        var img = panel.AddComponent<Image>();
        img.Color = new Color(0.1f, 0.07f, 0.12f, 0.85f);
        // Rect is present because attaching the Image adds one.
        panel.Rect!.Size = new Vector2(600, 88);
        panel.Transform.LocalPosition = new Vector3(0, Platform.GameArea.LayoutHeight / 2 - 90, 0);
        var t = e.CreateNode("Label", panel).AddComponent<Text>();
        t.Value = text;
        t.FontSize = 26; t.MaxSize = 26; t.MinSize = 12; t.BestFit = true; t.Wrap = false;
        t.Color = Color.White;
        t.Rect.Size = new Vector2(570, 80);
        var note = root.AddComponent<ScreenNote>();
        note.back = img;
        note.label = t;
        return note;
    }

    protected internal override void Update()
    {
        age += Time.DeltaTime;
        // Stays at 1 until 2.1 s, then falls linearly: at 2.3 s it is 0.2 / 0.4 = 0.5.
        float alpha = Math.Clamp((Seconds - age) / FadeSeconds, 0f, 1f);
        // Computed from the panel's starting opacity each frame, so the fade doesn't compound;
        // keep 0.85 equal to the value in Show.
        if (back != null) back.Color = back.Color.WithAlpha(0.85f * alpha);
        if (label != null) label.Color = label.Color.WithAlpha(alpha);
        if (age >= Seconds) Engine.Destroy(Node);
    }
}
