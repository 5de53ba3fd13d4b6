namespace Porami.ContentServer.Stats;

/// <summary>The steps of the play funnel, in order; a play's reached steps are kept as bits.</summary>
public enum PlayStep
{
    Title = 0,
    GameStart = 1,
    Pick = 2,
    Outcome = 3,
    Quiz = 4,
    Result = 5,
    Collection = 6,
}
