using System.Globalization;
using Porami.Engine.Platform;
using Porami.Game.State;

namespace Porami.Game.Dev;

/// <summary>
/// The developer screen's own statements: wiping progress and setting affinities. They are tools for
/// trying the game out, not queries of the game, so they live here rather than with the game's queries.
/// </summary>
public static class DevDatabase
{
    /// <summary>The two tables the screen lists.</summary>
    public static readonly IReadOnlyList<string> Tables = ["groupTable", "photoTable"];

    /// <summary>Every row of one of the two tables, in stored order.</summary>
    public static QueryResult Rows(SQLManager sql, string table)
    {
        if (!Tables.Contains(table)) throw new ArgumentException("not a table of the developer screen: " + table, nameof(table));
        return sql.Select("SELECT * FROM " + table);
    }

    /// <summary>Wipes all progress, as the settings screen's reset does (without its backup).</summary>
    public static void ResetProgress(SQLManager sql, PreferenceStore prefs) => ProgressReset.Run(sql, prefs);

    /// <summary>Sets the affinity of every female model (both variants; the male rows have none that counts).
    /// Only the values the game itself can reach are accepted: 0 to 100 in steps of 5.</summary>
    public static void SetAffinity(SQLManager sql, int enjoyment)
    {
        if (enjoyment < 0 || enjoyment > 100 || enjoyment % 5 != 0)
            throw new ArgumentOutOfRangeException(nameof(enjoyment), enjoyment, "an affinity is 0 to 100 in steps of 5");
        sql.Execute("UPDATE groupTable SET enjoyment = " + enjoyment.ToString(CultureInfo.InvariantCulture) + " WHERE gender = 0");
    }

    /// <summary>One model row as the chooser of the screen offers it.</summary>
    public sealed record ModelRow(string GroupId, string GroupType, int Gender, int Enjoyment, string Name, string Nickname);

    /// <summary>Every model row (female and male, both variants), in stored order, her nickname in the language given.</summary>
    public static List<ModelRow> Models(SQLManager sql, GameLanguage.Kind language) =>
        Rows(sql, "groupTable").Select(r => new ModelRow(r.GetString("groupId"), r.GetString("groupType"), r.GetInt("gender"),
            r.GetInt("enjoyment"), r.GetString("name"),
            language == GameLanguage.Kind.Japanese ? r.GetString("nickname") : sql.NickNameIn(r.GetString("groupId"), r.GetString("groupType"), language))).ToList();
}
