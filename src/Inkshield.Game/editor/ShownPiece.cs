using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Game.Editor;

/// <summary>
/// One piece as the editor's stage shows it: the objects its sprites stand on, and the points it is
/// picked by, kept in the piece's own frame so that a new pose moves them without a rebuild.
/// </summary>
public sealed class ShownPiece
{
    private readonly Vector2[] _outline;

    public ShownPiece(EditorPiece piece, GameObject root, Vector2[] outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        Piece = piece;
        Root = root;
        _outline = outline;
        Bounds = Measure();
    }

    /// <summary>The piece shown; it may differ from the one built in its pose only.</summary>
    public EditorPiece Piece { get; private set; }

    public GameObject Root { get; }

    /// <summary>The area a pointer picks the piece by, in world metres.</summary>
    public Rect Bounds { get; private set; }

    public static void Place(Transform transform, PiecePose pose)
    {
        transform.LocalPosition = new Vector2((float)pose.X, (float)pose.Y);
        transform.LocalRotation = (float)pose.Rotation;
        transform.LocalScale = new Vector2((float)pose.ScaleX, (float)pose.ScaleY);
    }

    /// <summary>Shows <paramref name="piece"/>, which looks like the one shown (<see cref="EditorPiece.Look"/>), at its pose.</summary>
    public void Show(EditorPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        Piece = piece;
        Place(Root.Transform, piece.Pose);
        Root.SetActive(piece.Active);
        Bounds = Measure();
    }

    private Rect Measure()
    {
        Rect bounds = Rect.Empty;
        Transform at = Root.Transform;
        foreach (Vector2 point in _outline)
        {
            bounds = bounds.Add(at.TransformPoint(point));
        }

        return bounds;
    }
}
