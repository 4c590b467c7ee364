using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>
/// A thumb along a vertical track that shows where a scrolling view stands in its content and how
/// much of it shows at once, so a view opened part-way down (the level grid at the player's level)
/// says there is more above and below. Hidden while everything fits.
/// </summary>
/// <remarks>
/// The thumb is an image whose height and position follow the view every frame; the track runs
/// <see cref="trackLength"/> canvas pixels centred on this object, its top standing for the
/// content's start.
/// </remarks>
[Loadable]
public sealed class ScrollIndicator : Component
{
    /// <summary>The object of the scrolling view (a component on it tells its extent).</summary>
    public GameObject? view;

    /// <summary>The thumb; its object is shown only while the content is longer than the view.</summary>
    public Image? thumb;

    public float trackLength = 800f;

    /// <summary>The shortest the thumb gets, so a long content still leaves something to see.</summary>
    public float minThumbLength = 80f;

    private IScrollExtent? _extent;

    /// <summary>Where the thumb is: its length and its centre's offset from the track's centre (canvas pixels, y up).</summary>
    public static (float Length, float Offset) Place(float position, float maxPosition, float viewportLength, float track, float minLength)
    {
        float content = viewportLength + maxPosition;
        float length = Math.Clamp(track * viewportLength / content, MathF.Min(minLength, track), track);
        float travel = track - length;
        float along = Math.Clamp(position / maxPosition, 0f, 1f);
        return (length, (travel / 2f) - (along * travel));
    }

    protected internal override void Update()
    {
        if (thumb == null)
        {
            return;
        }

        _extent ??= view?.GetComponent<IScrollExtent>();
        float max = _extent?.MaxScrollPosition ?? 0f;
        float viewport = _extent?.ViewportLength ?? 0f;
        bool scrolls = max > 0.5f && viewport > 0f;
        if (thumb.GameObject.ActiveSelf != scrolls)
        {
            thumb.GameObject.SetActive(scrolls);
        }

        if (!scrolls)
        {
            return;
        }

        (float length, float offset) = Place(_extent!.ScrollPosition, max, viewport, trackLength, minThumbLength);
        thumb.size = new Vector2(thumb.size.X, length);
        thumb.Transform.LocalPosition = new Vector2(thumb.Transform.LocalPosition.X, offset);
    }
}
