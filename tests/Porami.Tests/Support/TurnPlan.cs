namespace Porami.Tests;

/// <summary>How the bot plays each turn-around.</summary>
public enum TurnPlan { Hit, LoseByTime, LoseByMisses }
