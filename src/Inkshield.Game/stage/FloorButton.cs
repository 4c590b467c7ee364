using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>
/// A button that a body presses by landing on it or pushing onto it: the first press, and only that,
/// sinks the button and opens its <see cref="door"/>, or, with none wired, every door of its level
/// (so a level can place a button and a door from their templates and have them work together).
/// </summary>
[Loadable]
public sealed class FloorButton : Component
{
    public Door? door;

    /// <summary>What sinks when pressed; absent, the button's own object (its collider sinks with it).</summary>
    public GameObject? cap;

    /// <summary>Metres the cap sinks.</summary>
    public float pressDepth = 0.12f;

    /// <summary>The sound of the press; empty for none.</summary>
    public string sound = "Eff_Button";

    public bool isPressed;

    private readonly List<Door> _levelDoors = new(4);

    protected override void OnCollisionEnter(Collision collision) => Feel(collision);

    protected override void OnCollisionStay(Collision collision) => Feel(collision);

    private void Feel(Collision collision)
    {
        if (isPressed || collision.Rigidbody is not { bodyType: RigidbodyType2D.Dynamic })
        {
            return;
        }

        isPressed = true;
        GameObject sinking = cap != null ? cap : GameObject;
        sinking.Transform.LocalPosition -= new Vector2(0f, pressDepth);

        if (sound.Length > 0)
        {
            SoundController.instances?.PlaySound(sound);
        }

        if (door != null)
        {
            door.Open();
        }
        else
        {
            OpenLevelDoors();
        }
    }

    private void OpenLevelDoors()
    {
        Transform level = Transform;
        while (level.Parent != null)
        {
            level = level.Parent;
        }

        _levelDoors.Clear();
        level.GameObject.GetComponentsInChildren(_levelDoors);
        foreach (Door each in _levelDoors)
        {
            each.Open();
        }

        _levelDoors.Clear();
    }
}
