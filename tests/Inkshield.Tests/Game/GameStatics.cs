namespace Inkshield.Tests.Game;

/// <summary>
/// The game's static state (the level index, the single-instance fields, the level replacement) is
/// shared by the whole process, so every test that plays the game runs in this one collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
