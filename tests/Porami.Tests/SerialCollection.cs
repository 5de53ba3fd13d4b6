namespace Porami.Tests;

/// <summary>
/// Tests that touch the game's class-wide single instances run one at a time among themselves. The collection as a
/// whole runs alongside the other test classes (downloads, bundles, the window tests' child processes), which touch
/// none of that state, so the slowest of those overlaps this one instead of waiting for it. ./test also spreads the
/// collection's classes over several processes (TestShards.txt), each with instances of its own.
/// </summary>
[CollectionDefinition("Serial")]
public sealed class SerialCollection { }
