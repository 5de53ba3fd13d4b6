using Porami.Engine.Content;

namespace Porami.Game.Common;

/// <summary>
/// The carousel's backdrop, the turn-around's and the clear's photos are drawn at most as large as the game's
/// area and never zoomed into, so they are decoded at that size: a 720 x 1280 photo in the default 540 x 960
/// window takes 56 % of its full-size memory, and the software GL samples it one to one instead of
/// minifying it. A photo with words on it comes in the player's language. The area is read as each photo loads, so the next scene after a resize decodes anew.
/// </summary>
public static class ScreenPhoto
{
    public static Sprite? Load(EngineRuntime engine, Bundle bundle, string name) =>
        bundle.LoadSprite(BuiltInPictures.InLanguage(engine, bundle, name), ImageSlot.ScreenPhoto(engine.Device.ScreenWidth, engine.Device.ScreenHeight) with { Budget = engine.ScenePictures });
}
