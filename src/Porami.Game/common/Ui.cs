using System.Numerics;

namespace Porami.Game.Common;

/// <summary>
/// Building blocks for scenes made in code. Canvas positions are canvas units of the 640 x 1136 layout
/// with the origin at the centre of the parent and y up; world positions are world units.
/// </summary>
public static class Ui
{
    public static readonly Color Ink = new(0.24f, 0.17f, 0.26f);
    public static readonly Color Rose = new(0.94f, 0.33f, 0.55f);
    public static readonly Color Cream = new(1f, 0.97f, 0.93f);

    public static Camera Camera(EngineRuntime e, float orthographicSize = StageLayout.CAMERA_SIZE, Color? background = null)
    {
        var node = e.CreateNode("Main Camera");
        node.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = node.AddComponent<Camera>();
        cam.OrthographicSize = orthographicSize;
        cam.BackgroundColor = background ?? new Color(0.1f, 0.08f, 0.12f);
        return cam;
    }

    public static Canvas Canvas(EngineRuntime e, string name = "Canvas", int sortingOrder = 0)
    {
        var c = e.CreateNode(name).AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    public static Node Group(Node parent, string name, Vector2 pos = default, Vector2? size = null)
    {
        var n = parent.Engine.CreateNode(name, parent);
        var r = n.AddComponent<UIRect>();
        r.Size = size ?? parent.Rect?.Size ?? StageLayout.Size;
        n.Transform.LocalPosition = new Vector3(pos, 0);
        return n;
    }

    public static Image Image(Node parent, string name, Sprite? sprite, Vector2 size, Vector2 pos = default, Color? color = null, bool sliced = false)
    {
        var n = parent.Engine.CreateNode(name, parent);
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        img.Sliced = sliced;
        img.Color = color ?? Color.White;
        img.Rect.Size = size;
        n.Transform.LocalPosition = new Vector3(pos, 0);
        return img;
    }

    /// <summary>A full-screen colour or picture behind everything of the canvas.</summary>
    public static Image Backdrop(Node canvas, Sprite? sprite, Color? color = null)
    {
        var img = Image(canvas, "Backdrop", sprite, StageLayout.Size, default, sprite != null ? Color.White : color);
        img.PreserveAspect = false;
        // Cover taller or wider windows too.
        img.Rect.Size = new Vector2(760, 1350);
        return img;
    }

    public static Text Label(Node parent, string name, string text, Vector2 size, Vector2 pos = default, int fontSize = 32,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bestFit = false, int minSize = 14)
    {
        var n = parent.Engine.CreateNode(name, parent);
        var t = n.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.MaxSize = fontSize;
        t.MinSize = minSize;
        t.BestFit = bestFit;
        t.Color = color ?? Ink;
        t.Alignment = align;
        t.Rect.Size = size;
        n.Transform.LocalPosition = new Vector3(pos, 0);
        return t;
    }

    /// <summary>A pill button with a label, bound to a named press handler.</summary>
    public static UIButton Button(Node parent, string name, string label, string handler, Action onPress, Vector2 pos,
        Vector2? size = null, UiSkin.Tone tone = UiSkin.Tone.Pink, int fontSize = 34)
    {
        var img = Image(parent, name, UiSkin.Pill(tone), size ?? new Vector2(400, 104), pos, sliced: true);
        var b = img.Node.AddComponent<UIButton>().Bind(handler, onPress);
        if (label.Length > 0)
        {
            var t = Label(img.Node, "Label", label, img.Rect.Size - new Vector2(40, 16), new Vector2(0, 3), fontSize, Color.White, bestFit: true, minSize: 16);
            UiSkin.OnTone(t, tone);
            // One line, made smaller to fit: a button's label broken in the middle of a word reads as two.
            t.Wrap = false;
            t.ShadowColor = new Color(0, 0, 0, 0.25f);
            t.ShadowOffset = new Vector2(0, -2);
        }
        return b;
    }

    /// <summary>A button showing only a picture.</summary>
    public static UIButton PictureButton(Node parent, string name, Sprite? sprite, string handler, Action onPress, Vector2 pos, Vector2 size)
    {
        var img = Image(parent, name, sprite, size, pos);
        img.PreserveAspect = true;
        return img.Node.AddComponent<UIButton>().Bind(handler, onPress);
    }

    /// <summary>A rounded white window.</summary>
    public static Image Panel(Node parent, string name, Vector2 size, Vector2 pos = default, UiSkin.Tone rim = UiSkin.Tone.Pink)
        => Image(parent, name, UiSkin.Panel(rim), size, pos, sliced: true);

    /// <summary>A sprite in the world.</summary>
    public static SpriteRenderer WorldSprite(EngineRuntime e, string name, Sprite? sprite, Vector3 pos = default, int sortingOrder = 0, Node? parent = null)
    {
        var n = e.CreateNode(name, parent);
        n.Transform.LocalPosition = pos;
        var sr = n.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = sortingOrder;
        return sr;
    }

    /// <summary>Hides a node the way the game does it: scale zero, keeping the scale to restore.</summary>
    public static void Hide(Node n) => n.Transform.LocalScale = Vector3.Zero;
}
