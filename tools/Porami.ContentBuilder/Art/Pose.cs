namespace Porami.ContentBuilder.Art;

/// <summary>How the figure stands in one picture.</summary>
public sealed record Pose
{
    public View View { get; init; } = View.Front;
    public Expression Expression { get; init; } = Expression.Smile;
    public ArmPose Arms { get; init; } = ArmPose.Down;
    /// <summary>Head tilt in degrees, positive to the viewer's right.</summary>
    public float HeadTilt { get; init; }
    /// <summary>Whole-body lean in degrees.</summary>
    public float Lean { get; init; }
    public Prop? Prop { get; init; }
    /// <summary>Where the eyes look, -1 (viewer's left) .. 1.</summary>
    public float LookX { get; init; }
    /// <summary>Mirror the arm pose to the other hand.</summary>
    public bool OtherHand { get; init; }
}
