using Porami.Engine.Audio;
using Porami.Engine.Core;
using Porami.Engine.Input;
using Porami.Engine.Rendering;
using Porami.Engine.Scene;
using Porami.Engine.UI;

namespace Porami.Engine.Hosting;

/// <summary>
/// One frame of an engine, the one place that knows every layer's part in it. A host calls
/// <c>engine.Step</c> once per frame with the frame's duration and input, and draws what it returns.
///
/// Order inside one frame:
/// 1. the clock advances; a scene load requested earlier takes effect (old scene destroyed, new one built,
///    then Awake of everything the build added, in the order added);
/// 2. input is taken (touches, Back key): keys go to a dialog or panel on top first, then the touches to the
///    controls the last frame drew under them (<see cref="PressDispatch"/>), whose press handlers run;
/// 3. Start of every component not yet started (also those added by another Start, in the order added);
/// 4. Update of every live component, by <see cref="Component.UpdateOrder"/> and then in the order added;
///    components added here start next frame;
/// 5. routines waiting for a frame, seconds, an operation or another routine resume, oldest first;
/// 6. LateUpdate; particles advance;
/// 7. the frame is drawn (world, canvases by sort order, then the overlay pass OnGui);
/// 8. routines waiting for the end of the frame resume;
/// 9. nodes destroyed "at the end of the frame" and delayed destroys that are due are removed.
/// </summary>
public static class EngineFrame
{
    extension(EngineRuntime engine)
    {
        /// <summary>Runs one frame and returns what to draw.</summary>
        public DrawList Step(float rawDeltaTime, InputFrame input)
        {
            engine.BeginFrame(rawDeltaTime);

            engine.Input.BeginFrame(input);
            engine.Dialogs.Update(engine);
            RouteKeysToDialogs(engine);
            engine.Renderer.DispatchPointer(engine.Input);

            engine.RunComponents();
            engine.Audio.Update(engine);

            var list = engine.Renderer.Build();
            engine.EndFrame();
            return list;
        }
    }

    /// <summary>The Back key, the focus keys and Enter go to the dialog or panel on top before the scene sees them.</summary>
    static void RouteKeysToDialogs(EngineRuntime engine)
    {
        var input = engine.Input;
        var dialogs = engine.Dialogs;
        if (dialogs.IsShowing)
        {
            if (input.RawBackKeyDown) { input.TakeBack(); dialogs.AnswerBack(); }
            else if (input.KeyDown(GameKey.Tab) || input.KeyDown(GameKey.Right) || input.KeyDown(GameKey.Down)) dialogs.MoveFocus(1);
            else if (input.KeyDown(GameKey.BackTab) || input.KeyDown(GameKey.Left) || input.KeyDown(GameKey.Up)) dialogs.MoveFocus(-1);
            else if (input.KeyDown(GameKey.Enter) || input.KeyDown(GameKey.Space)) dialogs.PressFocused();
            // A modal dialog keeps every key from the scene beneath it.
            foreach (var k in Enum.GetValues<GameKey>()) input.TakeKey(k);
            dialogs.Update(engine);
            return;
        }
        if (!input.RawBackKeyDown) return;
        BackClosable? top = null;
        foreach (var c in engine.Components)
        {
            if (c is not BackClosable p || !p.IsShown) continue;
            if (top == null || p.Layer > top.Layer || (p.Layer == top.Layer && p.OpenedAt > top.OpenedAt)) top = p;
        }
        if (top == null) return;
        input.TakeBack();
        try { top.OnBack!(); }
        catch (Exception ex) { Log.Error($"Back on the panel '{top.Node.Name}' failed", ex); }
    }
}
