using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine.Input;

/// <summary>
/// Sends a press over a collider to its object's components, and the matching release to the same
/// object wherever the pointer is then. One per <see cref="Runtime"/>; the frame feeds it the pointer
/// after the interface has had it.
/// </summary>
/// <remarks>
/// The collider hit is the most recently created one under the pointer, on any layer, seen through
/// the scene's main camera; with no main camera a press reaches nothing.
/// </remarks>
internal sealed class ColliderPresses
{
    private GameObject? _pressed;

    // A press belongs to the world it was made in: after a scene load the release is not sent.
    private PhysicsWorld? _pressedIn;

    public void Dispatch(Scene scene, Pointer pointer)
    {
        if (pointer.ReleasedThisFrame)
        {
            GameObject? pressed = _pressed;
            bool sameWorld = ReferenceEquals(_pressedIn, scene.Physics);
            _pressed = null;
            _pressedIn = null;
            if (pressed is not null && sameWorld && !pressed.IsDestroyed)
            {
                Send(pressed, down: false);
            }

            return;
        }

        if (!pointer.PressedThisFrame)
        {
            return;
        }

        Camera? camera = Camera.FindMain(scene);
        if (camera is null)
        {
            return;
        }

        Collider2D? hit = scene.Physics.OverlapPoint(camera.ScreenToWorldPoint(pointer.Position), LayerMask.Everything);
        if (hit is not null)
        {
            _pressed = hit.GameObject;
            _pressedIn = scene.Physics;
            Send(hit.GameObject, down: true);
        }
    }

    private static void Send(GameObject obj, bool down)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsRunning || (c.Callbacks & ComponentCallbacks.Pointer) == 0)
            {
                continue;
            }

            if (down)
            {
                CallbackGuard.Run(c, nameof(Component.OnPointerDownOverCollider), static c => c.OnPointerDownOverCollider());
            }
            else
            {
                CallbackGuard.Run(c, nameof(Component.OnPointerUpAfterCollider), static c => c.OnPointerUpAfterCollider());
            }
        }
    }
}
