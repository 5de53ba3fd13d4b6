using Porami.Game.State;

namespace Porami.Tests.Monkey;

/// <summary>
/// What must hold in photo.db after any sequence of play, however wild: the game's own rules of affinity, clear
/// counts and unlocks (the ones a salvaged save is mended to), checked on the rows themselves. Gives a line per
/// broken rule.
/// </summary>
public static class ProgressInvariants
{
    public static List<string> Broken(SQLManager sql) => ProgressRules.Broken(sql);
}
