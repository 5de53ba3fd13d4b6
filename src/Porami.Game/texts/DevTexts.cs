/*
 * Wording of the developer screens in one language, reached through the Dev member of GameTexts.
 * Being required there, it has to be filled in for both languages, just as the players' texts are.
 */
namespace Porami.Game.Texts;

/// <summary>The developer tools' texts (the database screen and the turn-style check, shown with --dev).</summary>
public sealed class DevTexts
{
    public required string DatabaseHeader { get; init; }
    public required string ToTitle { get; init; }
    public required string ResetAll { get; init; }
    public required string Affinity100 { get; init; }
    public required string Affinity95 { get; init; }
    public required string StartReturn { get; init; }
    public required string TurnStyleTest { get; init; }
    public required string CacheClear { get; init; }
    public required string CacheCleared { get; init; }
    public required string NoDatabase { get; init; }
    public required string LoadFailed { get; init; }
    public required string Failed { get; init; }
    /// <summary>
    /// A function, so the count goes in when the line is shown and a language can choose its
    /// wording by it, such as a singular for 1.
    /// </summary>
    public required Func<int, string> RowCount { get; init; }
    public required string Male { get; init; }
    public required Func<int, string> Affinity { get; init; }
    public required string ResetDone { get; init; }
    public required Func<int, string> AffinitySet { get; init; }
    public required string NoPlayState { get; init; }
    public required Func<string, string> StartingReturn { get; init; }
    public required string Replay { get; init; }
    public required string BackToDatabase { get; init; }
    public required string NoModel { get; init; }
    public required string Loading { get; init; }
    public required string Turning { get; init; }
    public required string Finished { get; init; }
    public required string Waiting { get; init; }
    /// <summary>
    /// Arguments go by position and the two floats share a type: swapping them still compiles, so
    /// check the caller and both language tables when changing the order.
    /// </summary>
    public required Func<int, string, float, float, string> TurnState { get; init; }
}
