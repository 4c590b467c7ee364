namespace Inkshield.Game;

/// <summary>
/// The rule set a level plays by once the player's stroke ends. Levels store it by name or by
/// number, so the values never change.
/// </summary>
public enum GameMode
{
    /// <summary>Nothing starts; goal and hazard contacts decide the level.</summary>
    Destroy = 0,

    /// <summary>Obstacles, characters and spiders are released, then a 7 s countdown wins.</summary>
    Rescue = 1,

    /// <summary>The heat effect stops; 3 s later the level is lost unless decided before.</summary>
    Water = 2,

    /// <summary>Obstacles are released; after 7 s the level is won only if the character is done.</summary>
    Bouble = 3,

    /// <summary>The character is released, then a 7 s countdown wins.</summary>
    ActivePlayer = 4,

    /// <summary>Every character is released; after 7 s the level is won only if the character is done.</summary>
    Couple = 5,

    /// <summary>Nothing starts, as with <see cref="Destroy"/>.</summary>
    Rabit = 6,
}
