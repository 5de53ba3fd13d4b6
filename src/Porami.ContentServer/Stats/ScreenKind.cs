namespace Porami.ContentServer.Stats;

/// <summary>What a reported screen name stands for.</summary>
public enum ScreenKind
{
    Other,
    Title,
    GameStart,
    Pick,
    Clear,
    Miss,
    MaleReveal,
    GameComplete,
    QuizAnswer,
    CollectionList,
    CollectionModel,
    Photo,
    Profile,
    Maker,
}
