namespace Porami.Game.Common;

/// <summary>
/// The game's version, set once for every project in Directory.Build.props: what --version prints, what the
/// analytics reports send as "av" and what the release packages are named by.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } = (typeof(GameVersion).Assembly.GetName().Version ?? new Version(0, 0, 0)).ToString(3);
}
