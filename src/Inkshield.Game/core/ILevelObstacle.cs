namespace Inkshield.Game;

/// <summary>An obstacle the game controller releases when the stroke ends.</summary>
public interface ILevelObstacle
{
    void ActiveObtanes();
}
