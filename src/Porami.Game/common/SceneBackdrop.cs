namespace Porami.Game.Common;

/// <summary>What a scene's canvas shows behind everything it places.</summary>
public enum SceneBackdrop
{
    /// <summary>Nothing: the camera's colour, or the world the scene shows.</summary>
    None,
    /// <summary>A plain sheet in the scene's colour.</summary>
    Plain,
    /// <summary>The title's picture, tinted with the scene's colour (a plain sheet when it cannot be loaded).</summary>
    TitlePicture,
}
