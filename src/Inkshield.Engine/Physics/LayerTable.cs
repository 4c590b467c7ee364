using System.Text.Json;
using Inkshield.Engine.Json;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Physics;

/// <summary>
/// The 32 named physics layers and which pairs of them collide, read from data/layers.json:
/// <c>{"layers": ["Default", "CantDrawOver", ...], "ignoreCollisions": [["Line", "UI"]]}</c>.
/// A layer's index is its place in the list; every pair collides unless listed as ignored.
/// </summary>
public sealed class LayerTable
{
    public const int MaxLayers = 32;
    public const string FileName = "layers.json";

    /// <summary>
    /// A null entry is an index without a name; it still has its collision mask.
    /// </summary>
    private readonly string?[] _names = new string?[MaxLayers];
    /// <summary>
    /// Bit b of entry a is set when layers a and b collide. SetCollision writes both directions, so
    /// the order of the two layers does not matter to Collides.
    /// </summary>
    private readonly int[] _collidesWith = new int[MaxLayers];

    private LayerTable()
    {
        // -1 has all 32 bits set, so unnamed layers collide with everything too.
        Array.Fill(_collidesWith, -1);
    }

    /// <summary>A table with the single layer "Default".</summary>
    public static LayerTable Default
    {
        // Each read builds a new table, so a SetCollision on one result does not reach another.
        get
        {
            var table = new LayerTable();
            table._names[0] = "Default";
            return table;
        }
    }

    /// <summary>Reads layers.json in <paramref name="dataRoot"/>, or gives <see cref="Default"/> without one.</summary>
    public static LayerTable LoadOrDefault(string? dataRoot)
    {
        if (dataRoot is null)
        {
            return Default;
        }

        string path = Path.Combine(dataRoot, FileName);
        return File.Exists(path) ? Parse(File.ReadAllText(path), path) : Default;
    }

    /// <summary>Parses the layer file; errors name <paramref name="fileName"/>, the JSON path and what was expected.</summary>
    /// <exception cref="TemplateException">The text is not a layer file.</exception>
    public static LayerTable Parse(string json, string fileName)
    {
        var table = new LayerTable();
        var reader = new JsonReader(fileName);
        using JsonDocument doc = reader.Open(json);
        JsonElement root = doc.RootElement;
        const string Shape = "an object with an array \"layers\" of layer names";
        reader.ExpectKind(root, JsonValueKind.Object, JsonPathText.Root, Shape);
        if (!root.TryGetProperty("layers", out JsonElement layers))
        {
            throw reader.Error(JsonPathText.Root, Shape);
        }

        reader.ExpectKind(layers, JsonValueKind.Array, "$.layers", "an array of layer names");
        if (layers.GetArrayLength() > MaxLayers)
        {
            throw reader.Error("$.layers", $"at most {MaxLayers} layer names, as many as layers exist; it holds {layers.GetArrayLength()}");
        }

        int index = 0;
        foreach (JsonElement name in layers.EnumerateArray())
        {
            string path = JsonPathText.Index("$.layers", index);
            // An empty name, like null, leaves the layer unnamed: a gap that keeps the later indices.
            if (name.ValueKind != JsonValueKind.Null && !(name.ValueKind == JsonValueKind.String && name.GetString()!.Length == 0))
            {
                string n = reader.NonEmptyString(name, path, "a layer name or null");
                if (Array.IndexOf(table._names, n) >= 0)
                {
                    throw reader.Error(path, $"each layer name once; \"{n}\" appears twice");
                }

                table._names[index] = n;
            }

            index++;
        }

        if (root.TryGetProperty("ignoreCollisions", out JsonElement ignores))
        {
            reader.ExpectKind(ignores, JsonValueKind.Array, "$.ignoreCollisions", "an array of pairs of layer names");
            int i = 0;
            foreach (JsonElement pair in ignores.EnumerateArray())
            {
                string path = JsonPathText.Index("$.ignoreCollisions", i);
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                {
                    throw reader.Error(path, "a pair of layer names");
                }

                int a = table.IndexOrThrow(pair[0], reader, JsonPathText.Index(path, 0));
                int b = table.IndexOrThrow(pair[1], reader, JsonPathText.Index(path, 1));
                table.SetCollision(a, b, false);
                i++;
            }
        }

        return table;
    }

    /// <summary>The index of the layer <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    /// <summary>The name of layer <paramref name="index"/>, or null where none is named.</summary>
    public string? NameOf(int index) => index is >= 0 and < MaxLayers ? _names[index] : null;

    /// <summary>
    /// Goes in index order but skips gaps, so a name's position here can be lower than its layer
    /// index.
    /// </summary>
    public IEnumerable<string> Names
    {
        get
        {
            foreach (string? n in _names)
            {
                if (n is not null)
                {
                    yield return n;
                }
            }
        }
    }

    /// <summary>A mask of the named layers; an unknown name throws.</summary>
    public LayerMask GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int index = IndexOf(name);
            if (index < 0)
            {
                throw new ArgumentException($"There is no physics layer named \"{name}\" in {FileName}.", nameof(names));
            }

            // One bit per layer: indexes 0 and 3 give 1 | 8 = 9. Repeating a name changes nothing,
            // and no names give an empty mask.
            mask |= 1 << index;
        }

        return new LayerMask(mask);
    }

    /// <summary>
    /// Both indexes must be 0 to 31: layerA indexes the array, and the shift by layerB uses just
    /// its low five bits, so 32 would test layer 0.
    /// </summary>
    public bool Collides(int layerA, int layerB) => (_collidesWith[layerA] & (1 << layerB)) != 0;

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        if (collide)
        {
            _collidesWith[layerA] |= 1 << layerB;
            _collidesWith[layerB] |= 1 << layerA;
        }
        else
        {
            // For layers 1 and 3 this clears bit 3 (value 8) in entry 1 and bit 1 (value 2) in
            // entry 3. With the same layer twice, it stops that layer colliding with itself.
            _collidesWith[layerA] &= ~(1 << layerB);
            _collidesWith[layerB] &= ~(1 << layerA);
        }
    }

    private int IndexOrThrow(JsonElement name, JsonReader reader, string path)
    {
        int index = name.ValueKind == JsonValueKind.String ? IndexOf(name.GetString()!) : -1;
        return index >= 0 ? index : throw reader.Error(path, "the name of a layer listed in $.layers");
    }
}
