namespace Hideaway.Game.Tests;

/// <summary>Tests that still run one at a time: those on what stays process-wide (the art caches and their scene
/// scope, the process's presentation switch and picture cache, the promotion requests' time limit), the boot test
/// that starves the thread pool, and the one on real sockets (a limit per address), whose real-time exchanges must
/// not compete for the cores; the other online tests run on a memory network on the virtual clock. Everything else runs with its own <see cref="GameServices"/> and in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "static game state";
}
