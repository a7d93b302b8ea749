namespace OrbitBastion.Desktop.Tests;

/// <summary>Tests that start the game share its process-wide state and SDL's one event queue: they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class GameStaticsUsers
{
    public const string Name = "Game statics users";
}
