using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Rendering;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>
/// The native dialogs of a phone, drawn as modal windows inside the game window: a two-button dialog that
/// reports YES (0) or NO (1), and a one-button message that reports its closing. While one is up the
/// scene gets no touches. Their buttons are bound to "DialogYes", "DialogNo" and "DialogOk". Without a pointer,
/// Tab and the arrow keys (a gamepad's D-pad) move a ring between the buttons and Enter, Space or A presses the
/// one in it; before the ring is shown they press the first (yes, OK). Back (Escape, B) answers no.
/// </summary>
public sealed class Dialogs
{
    public const int Yes = 0;
    public const int No = 1;

    sealed record Open(Node Root, Action<int>? OnResult, int Buttons)
    {
        public readonly List<(Node button, int result)> Controls = new();
        public Node? Ring;
        public int Focus;
    }

    static readonly Vector2 RingMargin = new(18, 18);
    readonly List<Open> open = new();
    EngineRuntime? engine;

    /// <summary>Nine-slice pictures for the window, its buttons and the keyboard's ring ("panel", "yes", "no", "focus"), set by the game
    /// so its dialogs match its own windows; without them the dialogs are drawn in plain colours.</summary>
    public Func<string, Sprite?>? Skin { get; set; }

    /// <summary>False makes every Show fail, as a platform without dialogs would.</summary>
    public bool Available { get; set; } = true;

    public bool IsShowing => open.Count > 0;

    /// <summary>Every dialog shown so far as "TITLE | MESSAGE", for tests.</summary>
    public List<string> History { get; } = new();

    /// <summary>Texts of the dialog on top, if any.</summary>
    public (string title, string message)? Current { get; private set; }

    internal void Attach(EngineRuntime e) => engine = e;

    /// <summary>Shows the two-button dialog; false when dialogs cannot be shown.</summary>
    public bool ShowDialog(string title, string message, string yes, string no, Action<int> onResult)
        => Show(title, message, new[] { ("DialogYes", yes, Yes), ("DialogNo", no, No) }, onResult);

    /// <summary>Shows the one-button message; false when dialogs cannot be shown.</summary>
    public bool ShowMessage(string title, string message, Action onClose, string ok = "OK")
        => Show(title, message, new[] { ("DialogOk", ok, 0) }, _ => onClose());

    bool Show(string title, string message, (string handler, string label, int result)[] buttons, Action<int> onResult)
    {
        if (!Available || engine == null) return false;
        Log.Info($"dialog: {title} | {message.Replace("\n", "\\n")}");
        History.Add($"{title} | {message}");
        var root = engine.CreateNode("NativeDialog");
        root.DontDestroyOnLoad();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 30000 + open.Count;
        canvas.IsModalLayer = true;

        var dim = engine.CreateNode("Dim", root);
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = new Color(0, 0, 0, 0.55f);
        dimImage.RaycastTarget = true;
        dim.Rect!.Size = new Vector2(4000, 4000);

        var lines = Math.Max(1, message.Split('\n').Length);
        float panelH = 300 + lines * 34;
        var panel = engine.CreateNode("Panel", root);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = Skin?.Invoke("panel");
        panelImage.Sliced = panelImage.Sprite != null;
        panelImage.Color = panelImage.Sprite != null ? Color.White : new Color(0.98f, 0.97f, 0.97f);
        panel.Rect!.Size = new Vector2(560, panelH);

        var titleNode = engine.CreateNode("Title", panel);
        var titleText = titleNode.AddComponent<Text>();
        titleText.Value = title;
        titleText.FontSize = 30;
        titleText.BestFit = true; titleText.MinSize = 16; titleText.MaxSize = 30;
        titleText.Color = new Color(0.25f, 0.2f, 0.25f);
        titleNode.Rect!.Size = new Vector2(500, 60);
        titleNode.Transform.LocalPosition = new Vector3(0, panelH / 2 - 60, 0);

        var msgNode = engine.CreateNode("Message", panel);
        var msgText = msgNode.AddComponent<Text>();
        msgText.Value = message;
        msgText.FontSize = 22;
        msgText.BestFit = true; msgText.MinSize = 12; msgText.MaxSize = 22;
        msgText.Color = new Color(0.3f, 0.3f, 0.35f);
        msgNode.Rect!.Size = new Vector2(500, panelH - 220);
        msgNode.Transform.LocalPosition = new Vector3(0, 10, 0);

        float bw = buttons.Length == 1 ? 260 : 220;
        var entry = new Open(root, onResult, buttons.Length);
        // A hollow ring picture goes over the button; a plain one, without the game's pictures, shows as a frame behind it.
        var ringSprite = Skin?.Invoke("focus");
        if (ringSprite == null) entry.Ring = FocusRingNode(panel, null, new Vector2(bw, 76));
        for (int i = 0; i < buttons.Length; i++)
        {
            var (handler, label, result) = buttons[i];
            var b = engine.CreateNode(handler, panel);
            var img = b.AddComponent<Image>();
            img.Sprite = Skin?.Invoke(result == No && buttons.Length > 1 ? "no" : "yes");
            img.Sliced = img.Sprite != null;
            img.Color = img.Sprite != null ? Color.White : (result == No && buttons.Length > 1 ? new Color(0.6f, 0.6f, 0.65f) : new Color(0.95f, 0.45f, 0.6f));
            b.Rect!.Size = new Vector2(bw, 76);
            float x = buttons.Length == 1 ? 0 : (i == 0 ? -125 : 125);
            b.Transform.LocalPosition = new Vector3(x, -panelH / 2 + 70, 0);
            var t = engine.CreateNode("Label", b).AddComponent<Text>();
            t.Value = label; t.FontSize = 28; t.Color = Color.White;
            t.Rect.Size = new Vector2(bw, 76);
            int r = result;
            b.AddComponent<UIButton>().Bind(handler, () => Close(root, r));
            entry.Controls.Add((b, result));
        }
        if (ringSprite != null) entry.Ring = FocusRingNode(panel, ringSprite, new Vector2(bw, 76));
        open.Add(entry);
        Current = (title, message);
        return true;
    }

    void Close(Node root, int result)
    {
        var entry = open.FirstOrDefault(o => o.Root == root);
        if (entry == null) return;
        open.Remove(entry);
        engine!.DestroyImmediate(root);
        Current = open.Count > 0 ? Current : null;
        try { entry.OnResult?.Invoke(result); }
        catch (Exception ex) { Log.Error("dialog handler failed", ex); }
    }

    Node FocusRingNode(Node panel, Sprite? sprite, Vector2 buttonSize)
    {
        var ring = engine!.CreateNode("DialogFocusRing", panel);
        var image = ring.AddComponent<Image>();
        image.Sprite = sprite;
        image.Sliced = sprite != null;
        image.Color = sprite != null ? Color.White : new Color(1f, 0.84f, 0.25f);
        ring.Rect!.Size = buttonSize + RingMargin;
        ring.SetActive(false);
        return ring;
    }

    /// <summary>The button of the dialog on top that the ring is on, when the ring shows.</summary>
    public string? FocusedButton => open.Count > 0 && open[^1].Ring is { ActiveSelf: true } ? open[^1].Controls[open[^1].Focus].button.Name : null;

    /// <summary>Moves the ring of the dialog on top by one button (wrapping); the first move shows it on the first.</summary>
    public void MoveFocus(int step)
    {
        if (open.Count == 0) return;
        var top = open[^1];
        if (top.Ring is not { } ring) return;
        if (ring.ActiveSelf) top.Focus = (top.Focus + step + top.Controls.Count) % top.Controls.Count;
        var button = top.Controls[top.Focus].button;
        ring.Transform.LocalPosition = button.Transform.LocalPosition;
        ring.SetActive(true);
    }

    /// <summary>Enter on the dialog on top: the button in the ring, or the first (yes, OK) before the ring shows.</summary>
    public bool PressFocused()
    {
        if (open.Count == 0) return false;
        var top = open[^1];
        int result = top.Ring is { ActiveSelf: true } ? top.Controls[top.Focus].result : Yes;
        Close(top.Root, result);
        return true;
    }

    /// <summary>Answers the dialog on top as if its button had been pressed (0 yes/ok, 1 no).</summary>
    public bool Answer(int result)
    {
        if (open.Count == 0) return false;
        Close(open[^1].Root, result);
        return true;
    }

    /// <summary>The Back key on the dialog on top: a message closes, a two-button dialog answers NO, as
    /// the phone's own dialogs do.</summary>
    public bool AnswerBack() => open.Count > 0 && Answer(open[^1].Buttons > 1 ? No : Yes);

    internal void Update(EngineRuntime e)
    {
        open.RemoveAll(o => o.Root.IsDestroyed);
        e.Renderer.ModalActive = open.Count > 0;
    }

    internal void DrawOverlay(Gui gui) { }
}
