using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;

namespace Inkshield.Engine.Animation;

/// <summary>
/// One animated property of one object, as an <see cref="Animator"/> drives it: it layers the
/// animation's value over the property's own (see <see cref="AnimationProperty"/>) and writes only
/// when the result changes.
/// </summary>
/// <remarks>
/// It remembers what it last wrote. When the property no longer holds that, other code (physics, a
/// tween, a flip) set it since, and the channel takes the new value, less its own part, as the base
/// to layer over: the two compose instead of fighting. A transform it leaves alone is not touched,
/// so a still animator on a rigid body costs the physics nothing; writing position or rotation of a
/// dynamic body moves the body, so animate a child of it instead.
/// </remarks>
internal sealed class AnimatorChannel
{
    private readonly AnimationProperty _property;
    private readonly Transform _transform;
    private readonly SpriteRenderer? _renderer;
    private readonly Graphic? _graphic;
    private readonly Image? _image;
    private Vector4 _base;
    private Vector4 _written;
    private bool _hasWritten;
    private string? _writtenSprite;

    public AnimatorChannel(AnimationProperty property, GameObject target)
    {
        _property = property;
        _transform = target.Transform;
        _renderer = target.GetComponent<SpriteRenderer>();
        _graphic = _renderer is null ? target.GetComponent<Graphic>() : null;
        _image = _renderer is null ? target.GetComponent<Image>() : null;
        Applied = Identity(property);
    }

    /// <summary>True when a channel made now for <paramref name="target"/> would drive the same components.</summary>
    public bool Fits(GameObject target)
    {
        SpriteRenderer? renderer = target.GetComponent<SpriteRenderer>();
        return ReferenceEquals(_transform, target.Transform)
            && ReferenceEquals(_renderer, renderer)
            && ReferenceEquals(_graphic, renderer is null ? target.GetComponent<Graphic>() : null)
            && ReferenceEquals(_image, renderer is null ? target.GetComponent<Image>() : null);
    }

    /// <summary>The animation's own part of the property now (an offset or factor; identity before any write).</summary>
    public Vector4 Applied { get; private set; }

    /// <summary><see cref="Applied"/> when the current state began: where a track with a late first key starts.</summary>
    public Vector4 Entry { get; set; }

    /// <summary>False when the target lacks what the property needs (a sprite track on an object with no renderer or image).</summary>
    public bool CanWrite => _property switch
    {
        AnimationProperty.Sprite => _renderer is not null || _image is not null,
        AnimationProperty.Opacity or AnimationProperty.Color => _renderer is not null || _graphic is not null,
        _ => true,
    };

    /// <summary>The sprite path the target shows now.</summary>
    public string? CurrentSprite => _renderer is not null ? _renderer.sprite : _image?.sprite;

    /// <summary>Sets the animation's part to <paramref name="value"/>; unless <paramref name="force"/>, nothing happens while it stays the same.</summary>
    public void Write(Vector4 value, bool force)
    {
        if (!force && _hasWritten && value == Applied)
        {
            return;
        }

        Vector4 current = Read();
        if (!_hasWritten || current != _written)
        {
            _base = Unapply(current);
        }

        Applied = value;
        Vector4 next = Apply(_base, value);
        _written = next;
        _hasWritten = true;
        if (next != current)
        {
            Store(next);
        }
    }

    /// <summary>Shows <paramref name="sprite"/>; unless <paramref name="force"/>, nothing happens while it stays the same.</summary>
    public void WriteSprite(string sprite, bool force)
    {
        if (!force && ReferenceEquals(sprite, _writtenSprite))
        {
            return;
        }

        _writtenSprite = sprite;
        if (_renderer is not null)
        {
            _renderer.sprite = sprite;
        }
        else if (_image is not null)
        {
            _image.sprite = sprite;
        }
    }

    public static Vector4 Identity(AnimationProperty property) => property switch
    {
        AnimationProperty.Scale => new Vector4(1f, 1f, 0f, 0f),
        AnimationProperty.Opacity => new Vector4(1f, 0f, 0f, 0f),
        AnimationProperty.Color => Vector4.One,
        _ => Vector4.Zero,
    };

    private bool Additive => _property is AnimationProperty.Position or AnimationProperty.Rotation;

    private Vector4 Apply(Vector4 baseValue, Vector4 part) => Additive ? baseValue + part : baseValue * part;

    /// <summary>The property without the animation's part; a factor of 0 cannot be divided out, so that part of the old base stays.</summary>
    private Vector4 Unapply(Vector4 current)
    {
        if (Additive)
        {
            return current - Applied;
        }

        Vector4 part = Applied;
        return new Vector4(
            part.X != 0f ? current.X / part.X : _base.X,
            part.Y != 0f ? current.Y / part.Y : _base.Y,
            part.Z != 0f ? current.Z / part.Z : _base.Z,
            part.W != 0f ? current.W / part.W : _base.W);
    }

    private Vector4 Read()
    {
        switch (_property)
        {
            case AnimationProperty.Position:
                return new Vector4(_transform.LocalPosition, 0f, 0f);
            case AnimationProperty.Rotation:
                return new Vector4(_transform.LocalRotation, 0f, 0f, 0f);
            case AnimationProperty.Scale:
                return new Vector4(_transform.LocalScale, 0f, 0f);
            case AnimationProperty.Opacity:
                return new Vector4(Tint.A, 0f, 0f, 0f);
            case AnimationProperty.Color:
                Color tint = Tint;
                return new Vector4(tint.R, tint.G, tint.B, tint.A);
            default:
                return Vector4.Zero;
        }
    }

    private void Store(Vector4 value)
    {
        switch (_property)
        {
            case AnimationProperty.Position:
                _transform.LocalPosition = new Vector2(value.X, value.Y);
                break;
            case AnimationProperty.Rotation:
                _transform.LocalRotation = value.X;
                break;
            case AnimationProperty.Scale:
                _transform.LocalScale = new Vector2(value.X, value.Y);
                break;
            case AnimationProperty.Opacity:
                Tint = Tint.WithAlpha(value.X);
                break;
            case AnimationProperty.Color:
                Tint = new Color(value.X, value.Y, value.Z, value.W);
                break;
        }
    }

    private Color Tint
    {
        get => _renderer is not null ? _renderer.color : _graphic?.color ?? Color.White;
        set
        {
            if (_renderer is not null)
            {
                _renderer.color = value;
            }
            else if (_graphic is not null)
            {
                _graphic.color = value;
            }
        }
    }
}
