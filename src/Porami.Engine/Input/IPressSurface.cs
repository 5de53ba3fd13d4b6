using System.Numerics;

namespace Porami.Engine.Input;

/// <summary>The drawn frame as presses see it: what lies under a point, and whether presses go anywhere now.</summary>
public interface IPressSurface
{
    /// <summary>The topmost control under a point (input space) as the last drawn frame showed it.</summary>
    IPressTarget? HitTest(Vector2 screen);

    /// <summary>Set while a modal dialog is shown: the scene beneath it gets no input.</summary>
    bool ModalActive { get; }

    /// <summary>While a scene change is under way the scene's controls take no press; a dialog on top still does.</summary>
    bool Frozen { get; }

    /// <summary>Every control that can be dragged now: a moving or lifted finger is offered to each.</summary>
    IEnumerable<IDragTarget> DragTargets { get; }
}
