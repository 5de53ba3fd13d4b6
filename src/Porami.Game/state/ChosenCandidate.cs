namespace Porami.Game.State;

/// <summary>
/// One candidate of the selection as the confirmation hands it on: its slot in the circle (0..4) and the
/// model it shows.
/// </summary>
public sealed record ChosenCandidate(int Slot, string GroupId, string GroupType, int Enjoyment, int Gender, string DirectoryName);
