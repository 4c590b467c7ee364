using System.Text.Json.Nodes;

namespace Inkshield.Game.Editor;

/// <summary>
/// Ids of a copied piece: each id is unique in a file, so a copy takes fresh ones ("hive" becomes
/// "hive2"), and the copy's own references follow them, so a duplicated hive still points at its
/// own spawn point and not at the original's. A reference to a piece that was not copied with it
/// stays on the original.
/// </summary>
public static class PieceIds
{
    /// <param name="taken">Every id in the level; the new ones are added to it.</param>
    public static EditorPiece Renamed(EditorPiece piece, HashSet<string> taken) => RenamedTogether([piece], taken)[0];

    /// <summary>
    /// Copies of <paramref name="pieces"/> copied together: a reference from one to another follows
    /// the other's fresh id, so a copied button and door are wired to each other, as the originals are.
    /// </summary>
    /// <param name="taken">Every id in the level; the new ones are added to it.</param>
    public static IReadOnlyList<EditorPiece> RenamedTogether(IReadOnlyList<EditorPiece> pieces, HashSet<string> taken)
    {
        var renames = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (EditorPiece piece in pieces)
        {
            foreach (string id in piece.DeclaredIds())
            {
                // A copy of "hive2" is "hive3", not "hive22".
                string stem = id.TrimEnd("0123456789".ToCharArray());
                stem = stem.Length == 0 ? id : stem;
                string fresh = id;
                for (int n = 2; taken.Contains(fresh); n++)
                {
                    fresh = stem + n;
                }

                taken.Add(fresh);
                renames[id] = fresh;
            }
        }

        var copies = new EditorPiece[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            if (renames.Count == 0)
            {
                copies[i] = pieces[i];
                continue;
            }

            JsonObject body = pieces[i].Body;
            Rewrite(body, renames);
            copies[i] = pieces[i].WithBody(body);
        }

        return copies;
    }

    private static void Rewrite(JsonNode? node, Dictionary<string, string> renames)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (string key in obj.Select(e => e.Key).ToArray())
                {
                    if (Replacement(obj[key], renames, key == "id") is string text)
                    {
                        obj[key] = text;
                    }
                    else
                    {
                        Rewrite(obj[key], renames);
                    }
                }

                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    if (Replacement(array[i], renames, isId: false) is string text)
                    {
                        array[i] = text;
                    }
                    else
                    {
                        Rewrite(array[i], renames);
                    }
                }

                break;
        }
    }

    private static string? Replacement(JsonNode? node, Dictionary<string, string> renames, bool isId)
    {
        if (node is not JsonValue value || !value.TryGetValue(out string? text))
        {
            return null;
        }

        if (isId)
        {
            return renames.TryGetValue(text, out string? fresh) ? fresh : null;
        }

        return text.StartsWith('#') && renames.TryGetValue(text[1..], out string? target) ? "#" + target : null;
    }
}
