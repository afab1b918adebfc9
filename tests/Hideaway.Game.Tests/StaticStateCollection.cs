namespace Hideaway.Game.Tests;

/// <summary>Tests that touch process-wide game state (PlayerPrefs.Store, the referees' and the name
/// library's Instance, the hand-off statics) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "static game state";
}
