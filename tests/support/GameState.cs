namespace Quillstorm.Tests;

/// <summary>
/// Test classes that drive the game, its scenes or the process's environment: the game keeps its run's choices and
/// single instances in process-wide statics, so these take turns while the engine's own tests run beside them.
/// <see cref="GameStateGuardTests"/> names a class that reaches the game from outside this collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameState
{
    public const string Name = "game state";
}
