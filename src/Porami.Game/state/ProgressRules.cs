using Native = Microsoft.Data.Sqlite;

namespace Porami.Game.State;

/// <summary>
/// The rules every saved progress obeys after any sequence of play: affinity in steps of 5 from 0 to 100, a clear
/// count of 0 to 5, the back and turned photos unlocked together and before any reward, the rewards of the clear
/// cycle unlocked up to the clear count (or all six once it has come round), no progress on a man, none on a
/// special variant that is not usable. <see cref="Broken"/> tells each breach; <see cref="Mend"/> brings a salvaged
/// save to the nearest state that keeps them, giving the player the more of what two values disagree on.
/// </summary>
public static class ProgressRules
{
    /// <summary>The reward photos in the order the clear cycle unlocks them.</summary>
    public static readonly IReadOnlyList<string> Rewards = ["front", "message0", "message50", "message100", "free1", "free2"];

    public static bool IsAffinity(long value) => value is >= 0 and <= 100 && value % 5 == 0;

    public static bool IsClearCount(long value) => value is >= 0 and <= 5;

    /// <summary>One line per broken rule, naming the row.</summary>
    public static List<string> Broken(SQLManager sql)
    {
        ArgumentNullException.ThrowIfNull(sql);
        var broken = new List<string>();
        var groups = sql.Select("SELECT groupId, groupType, gender, usable, enjoyment, clearCount FROM groupTable");
        var photos = sql.Select("SELECT groupId, groupType, type, collection FROM photoTable");
        foreach (var g in groups)
        {
            string id = g.GetString("groupId"), type = g.GetString("groupType");
            string row = $"{id}/{type}";
            int enjoyment = g.GetInt("enjoyment"), count = g.GetInt("clearCount");
            bool male = g.GetInt("gender") == 1;
            var mine = photos.Where(p => p.GetString("groupId") == id && p.GetString("groupType") == type).ToList();
            bool Unlocked(string photoType) => mine.Any(p => p.GetString("type") == photoType && p.GetInt("collection") == 1);
            bool anyUnlocked = mine.Any(p => p.GetInt("collection") == 1);
            var unlocked = Rewards.Select(Unlocked).ToArray();

            if (!IsAffinity(enjoyment)) broken.Add($"{row}: affinity {enjoyment} is not a multiple of 5 in 0-100");
            if (!IsClearCount(count)) broken.Add($"{row}: clear count {count} is outside 0-5");
            if (Unlocked("back") != Unlocked("return")) broken.Add($"{row}: back and turned photos are not unlocked together");
            if (!Unlocked("back") && (count > 0 || unlocked.Any(u => u))) broken.Add($"{row}: a reward without the turn-around before it");
            if (male && (enjoyment != 0 || count != 0 || anyUnlocked)) broken.Add($"{row}: a male group has progress");
            // Affinity is kept per model, so it moves on a special row before it is usable; the rest does not.
            if (type == "special" && g.GetInt("usable") == 0 && (anyUnlocked || count > 0))
                broken.Add($"{row}: progress on a special row that is not usable");

            // The first `count` rewards of the cycle are unlocked and no others, or all six once it has come round.
            bool cycleDone = unlocked.All(u => u);
            bool matches = Enumerable.Range(0, Rewards.Count).All(i => unlocked[i] == (i < count));
            if (!matches && !cycleDone)
                broken.Add($"{row}: unlocked rewards [{string.Join(",", Rewards.Where((_, i) => unlocked[i]))}] do not match clear count {count}");
        }
        return broken;
    }

    /// <summary>
    /// Brings every female row of the file on <paramref name="connection"/> in line with the rules, keeping what
    /// the player earned where two values disagree: rewards beyond the clear count raise the count to them (and the
    /// rewards before them are unlocked), a count beyond the rewards unlocks the rewards up to it, any reward or
    /// count unlocks the back and turned photos, and progress on a special variant makes it usable. Affinity and the
    /// counts are taken in range already (the salvage takes no other value).
    /// </summary>
    /// <returns>How many rows were changed.</returns>
    public static int Mend(Native.SqliteConnection connection, Native.SqliteTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(connection);
        var groups = new List<(string id, string type, long count)>();
        using (var read = Command(connection, transaction, "SELECT groupId, groupType, clearCount FROM groupTable WHERE gender = 0"))
        using (var reader = read.ExecuteReader())
            while (reader.Read()) groups.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));

        int changed = 0;
        foreach (var (id, type, count) in groups)
        {
            var unlocked = new HashSet<string>(StringComparer.Ordinal);
            using (var read = Command(connection, transaction,
                "SELECT type FROM photoTable WHERE groupId = $g AND groupType = $t AND collection = 1", ("$g", id), ("$t", type)))
            using (var reader = read.ExecuteReader())
                while (reader.Read()) unlocked.Add(reader.GetString(0));

            int highest = Enumerable.Range(0, Rewards.Count).LastOrDefault(i => unlocked.Contains(Rewards[i]), -1);
            bool cycleDone = Rewards.All(unlocked.Contains);
            // Unlocked up to the last reward of the cycle: it came round, and every reward is the player's.
            long newCount = cycleDone || highest == Rewards.Count - 1 ? count : Math.Max(count, highest + 1);
            int rewardsOwed = cycleDone || highest == Rewards.Count - 1 ? Rewards.Count : (int)newCount;
            var toUnlock = Rewards.Take(rewardsOwed).Where(r => !unlocked.Contains(r)).ToList();
            bool played = newCount > 0 || rewardsOwed > 0 || unlocked.Contains("back") || unlocked.Contains("return");
            if (played) toUnlock.AddRange(new[] { "back", "return" }.Where(r => !unlocked.Contains(r)));

            foreach (var photoType in toUnlock)
                changed += Run(connection, transaction,
                    "UPDATE photoTable SET collection = 1 WHERE groupId = $g AND groupType = $t AND type = $ty",
                    ("$g", id), ("$t", type), ("$ty", photoType));
            if (newCount != count)
                changed += Run(connection, transaction, "UPDATE groupTable SET clearCount = $c WHERE groupId = $g AND groupType = $t",
                    ("$c", newCount), ("$g", id), ("$t", type));
            if (type == "special" && (played || unlocked.Count > 0))
                changed += Run(connection, transaction, "UPDATE groupTable SET usable = 1 WHERE groupId = $g AND groupType = $t AND usable != 1",
                    ("$g", id), ("$t", type));
        }
        return changed;
    }

    static Native.SqliteCommand Command(Native.SqliteConnection connection, Native.SqliteTransaction transaction, string statement,
        params (string name, object value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = statement;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    static int Run(Native.SqliteConnection connection, Native.SqliteTransaction transaction, string statement,
        params (string name, object value)[] parameters)
    {
        using var command = Command(connection, transaction, statement, parameters);
        return command.ExecuteNonQuery() > 0 ? 1 : 0;
    }
}
