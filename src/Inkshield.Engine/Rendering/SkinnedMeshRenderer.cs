using Inkshield.Engine.Core;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// A figure of jointed parts. Each part is a sprite on one of the object's descendants, and each
/// descendant's transform is a bone: turning or moving a child object poses the part on it and
/// every part below it. The renderer gives the whole figure one material, a tint that multiplies
/// every part's own colour, so a figure can change its look at once (a dead look, a flash).
/// </summary>
/// <remarks>
/// The parts are gathered, with the colours they have then, the first time the material is
/// applied: when the renderer first runs, or when the material is set, whichever comes first.
/// Parts on inactive children (a face shown later) are included.
/// </remarks>
[Loadable]
public sealed class SkinnedMeshRenderer : Component
{
    private readonly List<SpriteRenderer> _parts = new();
    private readonly List<Color> _ownColors = new();
    private Color _material = Color.White;
    private bool _gathered;

    /// <summary>The tint of every part; white shows the parts in their own colours.</summary>
    public Color material
    {
        get => _material;
        set
        {
            _material = value;
            if (GameObject is not null)
            {
                Apply();
            }
        }
    }

    /// <summary>The number of parts the figure is drawn with.</summary>
    public int PartCount
    {
        get
        {
            Gather();
            return _parts.Count;
        }
    }

    protected internal override void Awake() => Apply();

    private void Apply()
    {
        Gather();
        for (int i = 0; i < _parts.Count; i++)
        {
            if (!_parts[i].IsDestroyed)
            {
                _parts[i].color = _ownColors[i] * _material;
            }
        }
    }

    private void Gather()
    {
        if (_gathered)
        {
            return;
        }

        _gathered = true;
        GameObject.GetComponentsInChildren(_parts, includeInactive: true);
        foreach (SpriteRenderer part in _parts)
        {
            _ownColors.Add(part.color);
        }
    }
}
