namespace Inkshield.Game;

/// <summary>The obstacle kinds; level files store the number, so the values never change.</summary>
public enum ObtanceType
{
    Rock = 0,
    Boubble = 1,
    Meteorite = 2,
    FlyObtances = 3,
    ShotObtances = 4,
    Cloud = 5,
    Bee = 6,
}
