using System.Collections.Immutable;
using System.Text.Json.Nodes;

namespace Inkshield.Game.Editor;

/// <summary>
/// One state of a level being edited: the level's root object (its own components, without its
/// children), its pieces in file order, and which of them are selected. Immutable, and cheap to
/// keep by the thousand: an edit of one piece shares every other piece and most of the list.
/// </summary>
public sealed record LevelState(JsonObject Root, ImmutableList<EditorPiece> Pieces, ImmutableSortedSet<int> Selection);
