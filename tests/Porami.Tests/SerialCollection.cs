namespace Porami.Tests;

/// <summary>Tests that touch the game's class-wide single instances run one at a time.</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection { }
