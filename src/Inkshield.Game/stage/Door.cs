using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Timing;

namespace Inkshield.Game;

/// <summary>
/// A door or gate that a <see cref="FloorButton"/> (or any call wired to <see cref="Open"/>) opens,
/// once. A sliding door moves its kinematic body, pushing what is in its way; a dropped gate's body
/// is handed to gravity.
/// </summary>
[Loadable]
public sealed class Door : Component
{
    public DoorAction action = DoorAction.Slide;

    /// <summary>Where a sliding door ends, from where it stands, in world metres.</summary>
    public Vector2 openOffset = new(0f, 3f);

    /// <summary>Metres per second of a sliding door.</summary>
    public float openSpeed = 3f;

    public bool isOpen;

    private Vector2 _target;
    private bool _sliding;
    private Rigidbody2D? _body;

    protected override void Awake() => _body = GameObject.GetComponent<Rigidbody2D>();

    public void Open()
    {
        if (isOpen)
        {
            return;
        }

        isOpen = true;
        if (action == DoorAction.Drop)
        {
            if (_body != null)
            {
                _body.bodyType = RigidbodyType2D.Dynamic;
            }

            return;
        }

        _target = Transform.Position + openOffset;
        _sliding = true;
    }

    protected override void FixedUpdate()
    {
        if (!_sliding)
        {
            return;
        }

        Vector2 position = Transform.Position;
        Vector2 toTarget = _target - position;
        float step = openSpeed * Time.FixedDeltaTime;
        // No speed to speak of opens it at once.
        Vector2 next = !(step > 0f) || toTarget.Length() <= step ? _target : position + (Vector2.Normalize(toTarget) * step);
        _sliding = next != _target;
        if (_body != null)
        {
            _body.MovePosition(next);
        }
        else
        {
            Transform.Position = next;
        }
    }
}
