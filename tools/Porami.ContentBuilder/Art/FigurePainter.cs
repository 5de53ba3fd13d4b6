using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>
/// Draws one person in figure units: head centre at (0, 0), the face about 210 units tall, the body going down
/// to y ≈ 1300. The caller places and scales the figure on the canvas. The parts are drawn in the files
/// beside this one: FigurePainter.Body (torso and legs), .Garments, .Arms (arms and hands), .Head (face),
/// .Hair, .Accessories and .Props.
/// </summary>
public sealed partial class FigurePainter
{
    private readonly ModelLook look;
    private readonly Pose pose;
    private readonly SKColor lineColor;
    private readonly SKColor skinShade;
    private readonly SKColor hairShade;
    private readonly SKColor hairLight;
    private readonly float widthFactor;   // body width factor (men are broader)

    public FigurePainter(ModelLook look, Pose pose)
    {
        this.look = look;
        this.pose = pose;
        lineColor = Mix(Darker(look.HairColor, 0.6f), new SKColor(70, 40, 40), 0.5f);
        skinShade = Mix(look.Skin, new SKColor(225, 140, 130), 0.35f);
        hairShade = Darker(look.HairColor, 0.38f);
        hairLight = Lighter(look.HairColor, 0.45f);
        widthFactor = look.Male ? 1.32f : 1f;
    }

    private bool Back => pose.View == View.Back;

    public void Draw(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(pose.Lean, 0, 700);
        if (Back) DrawBackView(c); else DrawFrontView(c);
        c.Restore();
    }

    // ------------------------------------------------------------------ views

    private void DrawFrontView(SKCanvas c)
    {
        var arms = ArmLayout();
        if (pose.Prop == Prop.Umbrella) DrawUmbrellaCanopy(c, arms);
        if (pose.Prop == Prop.Balloon) DrawBalloon(c, arms);
        WithHead(c, () => DrawHairBehind(c));
        DrawLegs(c);
        foreach (var a in arms) DrawArm(c, a, lowerOnly: false);
        DrawNeck(c);
        DrawTorso(c);
        if (look.Hair == HairStyle.SideBraid) WithHead(c, () => DrawSideBraid(c, front: true));
        foreach (var a in arms.Where(a => !a.OverProp)) DrawArm(c, a, lowerOnly: true);
        WithHead(c, () =>
        {
            DrawFace(c);
            DrawHairFront(c);
            DrawAccessoryFront(c);
        });
        if (pose.Prop is { } prop && prop != Prop.Umbrella && prop != Prop.Balloon) DrawProp(c, prop, arms);
        foreach (var a in arms.Where(a => a.OverProp)) DrawArm(c, a, lowerOnly: true);
        if (pose.Arms == ArmPose.HeartHands) DrawHandHeart(c);
        if (pose.Prop == Prop.Umbrella) DrawUmbrellaHandle(c, arms);
    }

    private void DrawBackView(SKCanvas c)
    {
        var arms = ArmLayout();
        if (look.Hair == HairStyle.SideBraid) WithHead(c, () => DrawSideBraid(c, front: false));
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
        c.RotateDegrees(pose.HeadTilt, 0, 150);
        draw();
        c.Restore();
    }
}
