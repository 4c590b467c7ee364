using Inkshield.Engine.Core;

namespace Inkshield.Game.Editor;

/// <summary>
/// The pieces on the editor's stage, one <see cref="ShownPiece"/> each in the level's order. After
/// an edit only what changed is built again: a piece that only took a new pose keeps its objects,
/// so a nudge on a full stage moves one transform instead of building every piece. Sprites of the
/// same order draw in the order their objects were made, which must stay the level's: from the
/// first piece that is new or changed on, everything is built afresh.
/// </summary>
public sealed class StageView
{
    private readonly PieceView _builder;
    private readonly List<ShownPiece> _shown = new();
    private readonly HashSet<object> _looks = new(ReferenceEqualityComparer.Instance);

    public StageView(PieceView builder)
    {
        _builder = builder;
    }

    public int Count => _shown.Count;

    public ShownPiece this[int index] => _shown[index];

    /// <summary>Shows <paramref name="pieces"/> under <paramref name="parent"/>, keeping what it can of what was shown.</summary>
    public void Show(Scene scene, Transform parent, IReadOnlyList<EditorPiece> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        _looks.Clear();
        foreach (EditorPiece piece in pieces)
        {
            _looks.Add(piece.Look);
        }

        int kept = 0;
        int old = 0;
        int next = 0;
        for (; old < _shown.Count && next < pieces.Count; old++)
        {
            ShownPiece shown = _shown[old];
            if (ReferenceEquals(shown.Piece.Look, pieces[next].Look))
            {
                shown.Show(pieces[next++]);
                _shown[kept++] = shown;
            }
            else if (_looks.Contains(shown.Piece.Look))
            {
                break;
            }
            else
            {
                scene.Destroy(shown.Root);
            }
        }

        for (; old < _shown.Count; old++)
        {
            scene.Destroy(_shown[old].Root);
        }

        _shown.RemoveRange(kept, _shown.Count - kept);
        for (; next < pieces.Count; next++)
        {
            ShownPiece built = _builder.Build(scene, parent, pieces[next]);
            built.Root.SetActive(pieces[next].Active);
            _shown.Add(built);
        }
    }
}
