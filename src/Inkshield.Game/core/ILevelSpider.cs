namespace Inkshield.Game;

/// <summary>A spider the game controller sets moving when the stroke of a rescue level ends.</summary>
public interface ILevelSpider
{
    void Move();
}
