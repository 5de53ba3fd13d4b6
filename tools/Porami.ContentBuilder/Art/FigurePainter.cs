using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;
using static Porami.ContentBuilder.Art.Shapes;

namespace Porami.ContentBuilder.Art;

/// <summary>
/// Draws one person in figure units: head centre at (0, 0), the face about 210 units tall, the body going down
/// to y ≈ 1300. The caller places and scales the figure on the canvas. The parts are drawn in the files
/// beside this one: FigurePainter.Body (torso and legs), .Garments, .Arms (arms and hands), .Head (face),
/// .Hair, .Accessories and .Props.
/// </summary>
public sealed partial class FigurePainter
{
    private readonly ModelLook _l;
    private readonly Pose _p;
    private readonly SKColor _line;
    private readonly SKColor _skinShade;
    private readonly SKColor _hairShade;
    private readonly SKColor _hairLight;
    private readonly float _w;   // body width factor (men are broader)

    public FigurePainter(ModelLook look, Pose pose)
    {
        _l = look;
        _p = pose;
        _line = Mix(Darker(look.HairColor, 0.6f), new SKColor(70, 40, 40), 0.5f);
        _skinShade = Mix(look.Skin, new SKColor(225, 140, 130), 0.35f);
        _hairShade = Darker(look.HairColor, 0.38f);
        _hairLight = Lighter(look.HairColor, 0.45f);
        _w = look.Male ? 1.32f : 1f;
    }

    private bool Back => _p.View == View.Back;

    public void Draw(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(_p.Lean, 0, 700);
        if (Back) DrawBackView(c); else DrawFrontView(c);
        c.Restore();
    }

    // ------------------------------------------------------------------ views

    private void DrawFrontView(SKCanvas c)
    {
        var arms = ArmLayout();
        if (_p.Prop == Prop.Umbrella) DrawUmbrellaCanopy(c, arms);
        if (_p.Prop == Prop.Balloon) DrawBalloon(c, arms);
        WithHead(c, () => DrawHairBehind(c));
        DrawLegs(c);
        foreach (var a in arms) DrawArm(c, a, lowerOnly: false);
        DrawNeck(c);
        DrawTorso(c);
        if (_l.Hair == HairStyle.SideBraid) WithHead(c, () => DrawSideBraid(c, front: true));
        foreach (var a in arms.Where(a => !a.OverProp)) DrawArm(c, a, lowerOnly: true);
        WithHead(c, () =>
        {
            DrawFace(c);
            DrawHairFront(c);
            DrawAccessoryFront(c);
        });
        if (_p.Prop is { } prop && prop != Prop.Umbrella && prop != Prop.Balloon) DrawProp(c, prop, arms);
        foreach (var a in arms.Where(a => a.OverProp)) DrawArm(c, a, lowerOnly: true);
        if (_p.Arms == ArmPose.HeartHands) DrawHandHeart(c);
        if (_p.Prop == Prop.Umbrella) DrawUmbrellaHandle(c, arms);
    }

    private void DrawBackView(SKCanvas c)
    {
        var arms = ArmLayout();
        if (_l.Hair == HairStyle.SideBraid) WithHead(c, () => DrawSideBraid(c, front: false));
        DrawLegs(c);
        foreach (var a in arms) DrawArm(c, a, lowerOnly: false);
        DrawNeck(c);
        DrawTorso(c);
        foreach (var a in arms) DrawArm(c, a, lowerOnly: true);
        WithHead(c, () =>
        {
            DrawEars(c);
            DrawHairBackView(c);
            DrawAccessoryBack(c);
        });
    }

    private void WithHead(SKCanvas c, Action draw)
    {
        c.Save();
        c.RotateDegrees(_p.HeadTilt, 0, 150);
        draw();
        c.Restore();
    }
}
