namespace Porami.Game.Boot;

/// <summary>No font on this machine (nor the one given) has Japanese glyphs: every text of the game would be boxes.</summary>
public sealed class NoJapaneseFontException(string message) : Exception(message)
{
    /// <summary>The program's exit status for it.</summary>
    public const int EXIT_CODE = 4;
}
