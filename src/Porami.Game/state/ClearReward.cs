namespace Porami.Game.State;

/// <summary>
/// What a clear scene stores: the model's clear count moved on and the reward photo of the count it had
/// unlocked, in one transaction, so the count never advances past a photo that stayed locked.
/// </summary>
public static class ClearReward
{
    public static void Store(SQLManager sql, int clearCount, string groupID, string groupType, string photoType)
    {
        ArgumentNullException.ThrowIfNull(sql);
        sql.WriteOutcome(() =>
        {
            sql.ClCountUpdateSQL(clearCount, groupID, groupType);
            sql.ClCollectionSQL(groupID, groupType, photoType);
        });
    }
}
