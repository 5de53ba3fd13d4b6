using System.Numerics;

namespace Porami.WindowCheck;

/// <summary>
/// One scene with a bit of everything the window has to draw: photos turned about the vertical axis
/// (including a half turn and a negative x scale, which both mirror), canvas images (plain, nine-slice,
/// horizontal and radial fills), Japanese text with inline markup and best fit, particles and a button.
/// The photos carry a red corner and an arrow so that a mirror or a wrong turn shows at a glance.
/// </summary>
public static class CheckScene
{
    public const string Name = "WindowCheck";
    public const string EmptyName = "Empty";

    /// <summary>
    /// The tags override the component's own settings for the text they enclose: Build sets size 34
    /// and a dark colour, and the size tag raises its part to 52.
    /// </summary>
    public const string MarkupText = "ポラミへようこそ！<color=#ff4080>写真</color>を<size=52px>撮ろう</size> <i>斜体テキスト</i>";
    public const string BestFitText = "長い文章は枠に収まるまで自動的に小さくなります。ぴったり収まるかな？";

    public static void Register(EngineRuntime engine)
    {
        engine.Scenes.Register(Name, Build);
        engine.Scenes.Register(EmptyName, BuildEmpty);
    }

    /// <summary>Nothing but the clear: its colour steps by one level every frame, so even at the frame cap, where
    /// the window skips a frame that would show what is on screen already, every frame is cleared and presented.</summary>
    static void BuildEmpty(EngineRuntime e)
    {
        var cam = e.CreateNode("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        cam.Node.AddComponent<Flicker>();
    }

    sealed class Flicker : Component
    {
        int frame;

        protected override void Update()
        {
            var cam = Node.GetComponent<Camera>();
            if (cam != null) cam.BackgroundColor = ++frame % 2 == 0 ? Color.Black : new Color(1 / 255f, 1 / 255f, 1 / 255f);
        }
    }

    static void Build(EngineRuntime e)
    {
        var cam = e.CreateNode("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 6.4f;
        cam.BackgroundColor = new Color(0.16f, 0.18f, 0.24f);
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);

        var photo = Sprite.Create(PhotoTexture(), "check-photo");
        // Turns about the vertical axis in degrees; at 180 the photo is seen from behind, so its
        // arrow points left.
        float[] turns = { 0, 30, 60, 180 };
        for (int i = 0; i < turns.Length; i++)
        {
            var sr = e.CreateNode($"Photo{turns[i]}").AddComponent<SpriteRenderer>();
            sr.Sprite = photo;
            // The four photos stand at x = -2.8, -1.4, 0 and 1.4, which leaves 2.8 free for the
            // mirrored one below.
            sr.Transform.LocalPosition = new Vector3(-2.8f + i * 1.4f, 3.9f, 0);
            sr.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            sr.Transform.LocalEulerAngles = new Vector3(0, turns[i], 0);
        }
        var mirrored = e.CreateNode("PhotoMirrored").AddComponent<SpriteRenderer>();
        mirrored.Sprite = photo;
        mirrored.Transform.LocalPosition = new Vector3(2.8f, 3.9f, 0);
        // The negative x scale mirrors without any turn, so this photo should look like the one
        // turned by 180 degrees.
        mirrored.Transform.LocalScale = new Vector3(-0.6f, 0.6f, 1);

        // A photo leaning back a little, as the carousel shows them.
        var leaning = e.CreateNode("PhotoTilted").AddComponent<SpriteRenderer>();
        leaning.Sprite = photo;
        leaning.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        leaning.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        leaning.Transform.LocalEulerAngles = new Vector3(35, 20, 10);

        var sparks = e.CreateNode("Sparks").AddComponent<ParticleSystem>();
        sparks.Sprite = Sprite.Create(DotTexture(), "check-dot");
        sparks.Transform.LocalPosition = new Vector3(-2.4f, 0.9f, 0);
        sparks.Rate = 40;
        sparks.SizeStart = 0.5f;
        sparks.SizeEnd = 0.1f;
        sparks.SpeedMin = 0.5f;
        sparks.SpeedMax = 1.5f;
        sparks.LifeMin = 1.5f;
        sparks.LifeMax = 2.5f;
        sparks.Palette = new[] { new Color(1, 0.9f, 0.3f), new Color(0.4f, 1, 0.8f), new Color(1, 0.5f, 0.8f) };
        // Emits a first batch at once, so that an early screenshot already has particles in it.
        sparks.Emit(30);

        var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();

        var plain = UiImage(e, canvas.Node, "PlainImage", new Vector2(-220, -40), new Vector2(120, 80));
        plain.Color = new Color(0.2f, 0.75f, 0.35f);

        var panel = UiImage(e, canvas.Node, "SlicedPanel", new Vector2(70, -40), new Vector2(380, 80));
        // The border must match the 16 px rim in PanelTexture. At 380 x 80 the corners keep their
        // 16 px, and the middle stretches from 32 x 32 to 348 x 48.
        panel.Sprite = new Sprite(PanelTexture(), name: "check-panel") { Border = new Vector4(16, 16, 16, 16) };
        panel.Sliced = true;

        var barBack = UiImage(e, canvas.Node, "FillBack", new Vector2(-80, -140), new Vector2(400, 36));
        barBack.Color = new Color(0.1f, 0.1f, 0.12f);
        // Same place and size as FillBack, created after it: the fill covers 0.65 of 400, or 260
        // units, and the dark back shows in the rest.
        var bar = UiImage(e, canvas.Node, "FillHorizontal", new Vector2(-80, -140), new Vector2(400, 36));
        bar.Color = new Color(1f, 0.55f, 0.1f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.65f;

        var dial = UiImage(e, canvas.Node, "FillRadial", new Vector2(220, -140), new Vector2(90, 90));
        dial.Color = new Color(0.3f, 0.6f, 1f);
        dial.FillMethod = FillMethod.Radial360;
        // 0.7 of a full circle is 252 degrees, leaving a gap of 108.
        dial.FillAmount = 0.7f;

        var textBack = UiImage(e, canvas.Node, "TextBack", new Vector2(0, -270), new Vector2(600, 150));
        textBack.Color = new Color(1, 1, 1, 0.92f);
        var text = e.CreateNode("MarkupText", textBack.Node).AddComponent<Text>();
        text.Rect.Size = new Vector2(580, 140);
        text.Value = MarkupText;
        text.FontSize = 34;
        text.Color = new Color(0.08f, 0.08f, 0.1f);

        var fitBack = UiImage(e, canvas.Node, "BestFitBack", new Vector2(-150, -400), new Vector2(300, 90));
        fitBack.Color = new Color(0.95f, 0.9f, 0.75f);
        var fit = e.CreateNode("BestFitText", fitBack.Node).AddComponent<Text>();
        fit.Rect.Size = new Vector2(290, 84);
        fit.Value = BestFitText;
        // With best fit the size is chosen between MinSize and MaxSize to suit the 290 x 84
        // rectangle, so no FontSize is set here.
        fit.BestFit = true;
        fit.MinSize = 10;
        fit.MaxSize = 60;
        fit.Color = new Color(0.3f, 0.15f, 0.05f);

        // Program looks this node up by the name "CheckButton" to add the click sound; under
        // another name it finds nothing and the button stays silent.
        var buttonImage = UiImage(e, canvas.Node, "CheckButton", new Vector2(150, -400), new Vector2(240, 90));
        buttonImage.Sprite = new Sprite(PanelTexture(0.95f, 0.35f, 0.55f), name: "check-button") { Border = new Vector4(16, 16, 16, 16) };
        buttonImage.Sliced = true;
        var button = buttonImage.Node.AddComponent<UIButton>();
        var label = e.CreateNode("Label", buttonImage.Node).AddComponent<Text>();
        label.Rect.Size = new Vector2(220, 80);
        label.Value = "スタート";
        label.FontSize = 36;
        label.Color = Color.White;
        label.OutlineColor = new Color(0.4f, 0.05f, 0.2f);
        AddClipAndSwatch(e, canvas.Node);

        // The handler captures this local, so the count belongs to one build of the scene and
        // starts from zero when the scene is built again.
        int presses = 0;
        button.Bind("CheckPressed", () =>
        {
            presses++;
            label.Value = $"押した {presses}";
            Log.Info($"check: pressed {presses}");
        });
    }

    /// <summary>Canvas position and colours of the clipped strip and the repainted swatch (tests look there).</summary>
    public static readonly Vector2 ClipCenter = new(0, -510);
    public static readonly Vector2 ClipSize = new(500, 60);
    public static readonly Color StripColor = new(0.9f, 0.1f, 0.9f);
    public static readonly Vector2 SwatchCenter = new(250, 130);
    /// <summary>
    /// The two colours have almost nothing in common, so a swatch still showing the old upload is
    /// plain to see.
    /// </summary>
    public static readonly Color SwatchBefore = new(1, 0, 0);
    public static readonly Color SwatchAfter = new(0, 0.9f, 0.9f);

    static void AddClipAndSwatch(EngineRuntime e, Node canvas)
    {
        // A strip much wider than its masked parent: only the part inside the mask may show.
        var window = UiImage(e, canvas, "ClipWindow", ClipCenter, ClipSize);
        window.Color = new Color(0.05f, 0.05f, 0.06f);
        window.Node.AddComponent<RectMask>();
        // The strip is 900 wide and centred in a 500 wide window, so the mask has to cut 200 from
        // each side. Being 40 high against 60, it leaves 10 of the window's dark colour above and
        // below.
        var strip = UiImage(e, window.Node, "ClipStrip", Vector2.Zero, new Vector2(900, 40));
        strip.Color = StripColor;

        // A texture repainted after it was first drawn: the window must upload it again.
        var swatch = UiImage(e, canvas, "LiveSwatch", SwatchCenter, new Vector2(60, 60));
        var tex = Texture.Solid(8, 8, SwatchBefore, "check-swatch");
        swatch.Sprite = Sprite.Create(tex);
        // Repaint gets the very texture the sprite was made from; a second texture of the same
        // colour would change nothing on screen.
        swatch.Node.AddComponent<Repaint>().Target = tex;
    }

    /// <summary>Repaints its texture a few frames after the start.</summary>
    public sealed class Repaint : Component
    {
        int frames;
        public Texture? Target { get; set; }

        protected override void Update()
        {
            // Frames are counted only while a target is set, and the repaint happens on the fifth
            // such update, late enough for the red version to have been drawn first.
            if (Target == null || ++frames != 5) return;
            var c = SwatchAfter;
            // Pixels are four bytes each, in the order red, green, blue, alpha; SwatchAfter
            // becomes 0, 229, 229, 255.
            for (int i = 0; i < Target.Pixels.Length; i += 4)
            {
                Target.Pixels[i] = (byte)(c.R * 255); Target.Pixels[i + 1] = (byte)(c.G * 255); Target.Pixels[i + 2] = (byte)(c.B * 255); Target.Pixels[i + 3] = 255;
            }
            // The bytes were changed in place, so the texture has to be told; otherwise the window
            // has no sign that its uploaded copy is out of date.
            Target.MarkChanged();
        }
    }

    /// <summary>
    /// The position is relative to the parent, which is why a zero position centres the strip in
    /// its window. No sprite is set, so a caller that wants more than a plain coloured rectangle
    /// adds one.
    /// </summary>
    static Image UiImage(EngineRuntime e, Node parent, string name, Vector2 pos, Vector2 size)
    {
        var img = e.CreateNode(name, parent).AddComponent<Image>();
        img.Rect.Size = size;
        img.Rect.AnchoredPosition = pos;
        return img;
    }

    /// <summary>A portrait "photo": a sky-to-sea gradient, a white frame, a red top-left corner and a
    /// yellow arrow pointing right.</summary>
    public static Texture PhotoTexture()
    {
        const int w = 200, h = 260;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Runs from 0 in the top row to exactly 1 in the bottom row, taking the colour
                // from (40, 110, 230) to (80, 200, 150).
                float t = y / (float)(h - 1);
                byte r = (byte)(40 + 40 * t), g = (byte)(110 + 90 * t), b = (byte)(230 - 80 * t);
                bool frame = x < 8 || y < 8 || x >= w - 8 || y >= h - 8;
                bool corner = x >= 8 && x < 56 && y >= 8 && y < 56;
                bool shaft = x >= 40 && x < 120 && y >= 115 && y < 145;
                // A triangle around row 130: it reaches 45 rows up and down at x = 120 and narrows
                // to the single row 130 at x = 169.
                bool head = x >= 120 && x < 170 && Math.Abs(y - 130) <= (170 - x) * 0.9f;
                if (frame) (r, g, b) = ((byte)255, (byte)255, (byte)255);
                else if (corner) (r, g, b) = ((byte)230, (byte)30, (byte)40);
                else if (shaft || head) (r, g, b) = ((byte)255, (byte)220, (byte)40);
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        return new Texture(w, h, px, "check-photo");
    }

    /// <summary>A soft round dot, white with the alpha falling off to the edge.</summary>
    public static Texture DotTexture()
    {
        const int s = 32;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Maps pixel centres to the range -1 to 1: x = 0 gives -0.96875 and x = 31 gives
                // 0.96875, so the dot is symmetrical.
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                // The corners lie further than 1 from the centre, so the clamp is what keeps their
                // alpha from going negative.
                float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                int i = (y * s + x) * 4;
                // Colour stays white even where alpha is 0, so smooth scaling brings in no dark
                // fringe and a tint from the palette keeps its hue.
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Squaring makes the falloff steeper: halfway out, a is 0.5 and the alpha byte is
                // 63 instead of 127.
                px[i + 3] = (byte)(a * a * 255);
            }
        return new Texture(s, s, px, "check-dot");
    }

    /// <summary>A 64 px panel with a 16 px dark rim and transparent rounded corners, for nine-slicing.</summary>
    public static Texture PanelTexture(float r = 0.92f, float g = 0.93f, float b = 0.97f)
    {
        const int s = 64, rim = 16;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // The nearest point of the inner square from 16 to 48; the distance to it is 0 in
                // the middle, grows straight towards the sides and radially in the corners, which
                // rounds them.
                float cx = Math.Clamp(x + 0.5f, rim, s - rim), cy = Math.Clamp(y + 0.5f, rim, s - rim);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Fades over the last pixel: the middle of a side has d = 15.5 and alpha 0.5,
                // while the corner pixel has d of about 21.9 and alpha 0.
                float alpha = Math.Clamp(rim - d, 0, 1);
                // Only the outer 5 px are darkened, where d exceeds 11; the other 11 px of the rim
                // keep the panel colour.
                bool edge = d > rim - 5;
                int i = (y * s + x) * 4;
                px[i] = (byte)((edge ? r * 0.45f : r) * 255);
                px[i + 1] = (byte)((edge ? g * 0.45f : g) * 255);
                px[i + 2] = (byte)((edge ? b * 0.45f : b) * 255);
                px[i + 3] = (byte)(alpha * 255);
            }
        return new Texture(s, s, px, "check-panel");
    }
}
