using System.Numerics;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Engine.UI;

/// <summary>
/// What a frame hook's overlay draws with (<see cref="IFrameHook.DrawOverlay"/>): filled shapes,
/// sprites and one-line labels in the picture's own pixels, origin top-left, y down. A host with a
/// picture implements it over its drawing; what is drawn later lies over what came before.
/// </summary>
public interface IOverlayPainter
{
    /// <summary>Picture pixels to one screen unit: an overlay laid out in screen units multiplies by it.</summary>
    float Scale { get; }

    /// <summary>A rectangle of <paramref name="size"/> about <paramref name="center"/> with corners of radius <paramref name="corner"/>.</summary>
    void FillRoundedRect(Vector2 center, Vector2 size, float corner, Color color);

    void FillDisc(Vector2 center, float radius, Color color);

    /// <summary>Straight strokes of half width <paramref name="halfWidth"/>, one between each pair of <paramref name="ends"/>, filled as one shape.</summary>
    void FillSegments(ReadOnlySpan<Vector2> ends, float halfWidth, Color color);

    /// <summary>The sprite at resource path <paramref name="sprite"/> fitted into the box, its aspect kept; nothing when there is none.</summary>
    void DrawSprite(string sprite, Vector2 center, Vector2 size);

    /// <summary>
    /// One line of <paramref name="text"/> in the game's font, <paramref name="size"/> pixels high,
    /// centred on <paramref name="at"/> vertically, and horizontally too when <paramref name="centred"/>
    /// (else starting there).
    /// </summary>
    void DrawLabel(string text, Vector2 at, float size, Color color, bool centred);

    /// <summary>How wide <see cref="DrawLabel"/> draws <paramref name="text"/> at <paramref name="size"/>, in picture pixels.</summary>
    float LabelWidth(string text, float size);
}
