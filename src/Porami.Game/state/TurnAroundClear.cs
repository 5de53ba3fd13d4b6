namespace Porami.Game.State;

/// <summary>
/// What a cleared turn-around of a female model stores: her back and turned photos unlocked, her affinity
/// raised (+5 below 100, 10 from 0) and, at exactly 100, her secret photos unlocked. All of it is written in
/// one transaction, so a crash never keeps the photos and loses the gain, or the other way round.
/// </summary>
public static class TurnAroundClear
{
    /// <param name="playEnjoyment">The affinity the play state holds; above 100 (a hand-edited file) the
    /// photos are not unlocked again.</param>
    /// <returns>The stored affinity afterwards.</returns>
    public static int Store(SQLManager sql, string groupID, string groupType, int playEnjoyment)
    {
        ArgumentNullException.ThrowIfNull(sql);
        return sql.WriteOutcome(() =>
        {
            if (playEnjoyment <= 100) sql.PRCollectionSQL(groupID, groupType);
            int first = sql.PRRecentEnjoySQL(groupID);
            if (first < 100) sql.PREnjoySQL(sql.PRRecentEnjoySQL(groupID), groupID);
            if (first == 0) sql.PRFirstEnjoySQL(first, groupID);
            int now = sql.PRRecentEnjoySQL(groupID);
            if (now == 100) sql.PRSecretOpenSQL(groupID);
            return now;
        });
    }
}
