namespace Porami.ContentServer.Stats;

public static class PlaySteps
{
    public static readonly PlayStep[] InOrder = Enum.GetValues<PlayStep>();

    public static PlayStep? Of(ScreenKind kind) => kind switch
    {
        ScreenKind.Title => PlayStep.Title,
        ScreenKind.GameStart => PlayStep.GameStart,
        ScreenKind.Pick => PlayStep.Pick,
        ScreenKind.Clear or ScreenKind.Miss or ScreenKind.MaleReveal => PlayStep.Outcome,
        ScreenKind.QuizAnswer => PlayStep.Quiz,
        ScreenKind.GameComplete => PlayStep.Result,
        ScreenKind.CollectionList or ScreenKind.CollectionModel or ScreenKind.Photo or ScreenKind.Profile => PlayStep.Collection,
        _ => null,
    };

    /// <summary>The bits of a play that went through every step up to and including this one.</summary>
    public static int UpTo(PlayStep step) => (1 << ((int)step + 1)) - 1;
}
