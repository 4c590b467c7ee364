using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Inkshield.Game;

namespace Inkshield.Analysis;

/// <summary>
/// Where a level's characters, goals and hazards stand when it starts, read from the built level by
/// what the game's rules react to (components and tags), so new pieces that carry those tags are
/// found without being named here. Each list runs left to right, then bottom to top.
/// </summary>
/// <param name="Clear">
/// Spots of a half-metre grid over the open stage where nothing stands within <see cref="ClearRadius"/>
/// and no interface element covers the stage: where a short stroke can be drawn touching nothing.
/// </param>
public sealed record LevelLandmarks(IReadOnlyList<Vector2> Characters, IReadOnlyList<Vector2> Goals, IReadOnlyList<Vector2> Hazards, IReadOnlyList<Vector2> Clear)
{
    public const float ClearRadius = 0.6f;

    // The tags whose contact loses the level or hurts the character.
    private static readonly string[] s_hazardTags = ["trap", "Obtances", "bee", "obtances"];

    // The tags a goal carries: what wins in a goal zone, and water that wins on reaching the character.
    private static readonly string[] s_goalTags = ["win", "water"];

    public IEnumerable<Vector2> All => Characters.Concat(Goals).Concat(Hazards);

    /// <summary>The middle of the characters' group, or the stage's lower middle where a level has none.</summary>
    public Vector2 CharacterCentre => Characters.Count == 0
        ? new Vector2(0, -4.5f)
        : Characters.Aggregate(Vector2.Zero, (sum, p) => sum + p) / Characters.Count;

    public static LevelLandmarks Read(Scene scene)
    {
        var characters = new List<Vector2>();
        foreach (ILevelCharacter character in scene.FindObjectsOfType<ILevelCharacter>())
        {
            if (character is Component { GameObject.ActiveInHierarchy: true } c)
            {
                characters.Add(c.Transform.Position);
            }
        }

        var goals = new List<Vector2>();
        var hazards = new List<Vector2>();
        foreach (Collider2D collider in scene.FindObjectsOfType<Collider2D>())
        {
            GameObject obj = collider.GameObject;
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            if (IsGoal(obj))
            {
                AddOnce(goals, obj.Transform.Position);
            }
            else if (IsHazard(obj))
            {
                AddOnce(hazards, obj.Transform.Position);
            }
        }

        return new LevelLandmarks(Ordered(characters), Ordered(goals), Ordered(hazards), ClearSpots(scene));
    }

    private static List<Vector2> ClearSpots(Scene scene)
    {
        var clear = new List<Vector2>();
        Camera? camera = Camera.FindMain(scene);
        EventSystem events = scene.Runtime.EventSystem;
        for (float y = -5f; y <= 4f + 1e-3f; y += 0.5f)
        {
            for (float x = -3.5f; x <= 3.5f + 1e-3f; x += 0.5f)
            {
                var p = new Vector2(x, y);
                bool covered = camera is not null && events.IsPointerOverUI(camera.WorldToScreenPoint(p));
                if (!covered && scene.Physics.OverlapCircle(p, ClearRadius, LayerMask.Everything) is null)
                {
                    clear.Add(p);
                }
            }
        }

        return clear;
    }

    public static bool IsGoal(GameObject obj) =>
        obj.GetComponent<LineWin>() != null || obj.GetComponent<MatchObject>() != null || Array.IndexOf(s_goalTags, obj.Tag) >= 0;

    public static bool IsHazard(GameObject obj) => Array.IndexOf(s_hazardTags, obj.Tag) >= 0 || obj.GetComponent<Spider>() != null;

    // An object with several colliders is one landmark.
    private static void AddOnce(List<Vector2> list, Vector2 p)
    {
        foreach (Vector2 q in list)
        {
            if (Vector2.DistanceSquared(p, q) < 1e-6f)
            {
                return;
            }
        }

        list.Add(p);
    }

    private static List<Vector2> Ordered(List<Vector2> points)
    {
        // Scene order is the file's order; sorting makes the family independent of how a file lists its objects.
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        return points;
    }
}
