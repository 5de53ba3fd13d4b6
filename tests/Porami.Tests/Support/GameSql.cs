using Porami.Game.State;

namespace Porami.Tests;

/// <summary>Reads and writes of the running game's progress database, outside the code under test.</summary>
public static class GameSql
{
    public static SQLManager Sql => SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("no database");

    public static void SetStoredEnjoyment(string groupId, int value) =>
        Sql.Execute($"UPDATE groupTable SET enjoyment = {value} WHERE groupId = '{groupId}'");

    public static int StoredEnjoyment(string groupId) =>
        Sql.Select($"SELECT enjoyment FROM groupTable WHERE groupId = '{groupId}'")[0].GetInt("enjoyment");

    public static int ClearCount(string groupId, string groupType) =>
        Sql.Select($"SELECT clearCount FROM groupTable WHERE groupId = '{groupId}' AND groupType = '{groupType}'")[0].GetInt("clearCount");

    public static int Collected(string groupId, string groupType, string type) =>
        Sql.Select($"SELECT collection FROM photoTable WHERE groupId = '{groupId}' AND groupType = '{groupType}' AND type = '{type}'")[0].GetInt("collection");

    /// <summary>Every stored value of the progress tables, to show that a scene wrote nothing.</summary>
    public static string Snapshot() =>
        string.Join("\n", Sql.Select("SELECT * FROM groupTable").Select(r => r.ToString()))
        + "\n" + string.Join("\n", Sql.Select("SELECT * FROM photoTable").Select(r => r.ToString()));
}
