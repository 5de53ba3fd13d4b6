namespace Porami.Game.State;

/// <summary>What a lost turn-around stores: the model's affinity 5 lower, never below 0.</summary>
public static class TurnAroundLoss
{
    public static void Store(SQLManager sql, string groupID, int playEnjoyment)
    {
        ArgumentNullException.ThrowIfNull(sql);
        if (playEnjoyment > 0) sql.WriteOutcome(() => sql.RMEnjoyDownSQL(groupID, playEnjoyment));
    }
}
