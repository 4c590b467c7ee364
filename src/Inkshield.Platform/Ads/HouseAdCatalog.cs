using System.Text.Json;
using Inkshield.Engine.Json;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Platform.Ads;

/// <summary>
/// The house ads the network serves, read from <c>Ads/HouseAds.json</c> in the data folder:
/// <c>{"cards": [creative...], "banners": [creative...]}</c>, each creative
/// <c>{"headline", "body", "action", "sprite", "background", "accent", "ink", "level"}</c> (colours
/// as "#rrggbb"). Full-screen formats draw from the cards, banners from the banners. A missing or
/// broken file costs one error line naming it; the network then serves plain text ads.
/// </summary>
/// <remarks>
/// A request that carries the keyword <see cref="ReachedLevelKeyword"/> followed by a level number
/// is served an ad inviting to a level beyond it when there is one, else one tied to no level: a
/// player is not invited to what they have played already.
/// </remarks>
public sealed class HouseAdCatalog
{
    public const string FileName = "Ads/HouseAds.json";

    private static readonly HouseAdCreative s_plain = new() { Headline = "Advertisement", Action = "Open" };

    public HouseAdCatalog(IReadOnlyList<HouseAdCreative> cards, IReadOnlyList<HouseAdCreative> banners)
    {
        Cards = cards.Count > 0 ? cards : [s_plain];
        Banners = banners.Count > 0 ? banners : [s_plain];
    }

    public IReadOnlyList<HouseAdCreative> Cards { get; }

    public IReadOnlyList<HouseAdCreative> Banners { get; }

    /// <summary>The keyword prefix by which a request says how far the player has come ("reached-level:4").</summary>
    public const string ReachedLevelKeyword = "reached-level:";

    /// <summary>The highest level a request says the player has reached, or 0 when it does not say.</summary>
    public static int ReachedLevel(AdRequest request)
    {
        int reached = 0;
        foreach (string keyword in request.Keywords)
        {
            if (keyword.StartsWith(ReachedLevelKeyword, StringComparison.Ordinal)
                && int.TryParse(keyword.AsSpan(ReachedLevelKeyword.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level))
            {
                reached = Math.Max(reached, level);
            }
        }

        return reached;
    }

    /// <summary>
    /// The creatives of <paramref name="list"/> fit for a player at <paramref name="reached"/>: those
    /// inviting to a later level, else those tied to none, else all of them.
    /// </summary>
    public static List<HouseAdCreative> FitFor(IReadOnlyList<HouseAdCreative> list, int reached)
    {
        List<HouseAdCreative> later = list.Where(c => c.Level > reached).ToList();
        if (later.Count > 0)
        {
            return later;
        }

        List<HouseAdCreative> untied = list.Where(c => c.Level == 0).ToList();
        return untied.Count > 0 ? untied : list.ToList();
    }

    /// <summary>Reads the catalogue of <paramref name="dataRoot"/>; a plain one when there is none.</summary>
    public static HouseAdCatalog Load(string? dataRoot, Logger log)
    {
        if (dataRoot is null)
        {
            return new HouseAdCatalog([], []);
        }

        string path = Path.Combine(dataRoot, FileName);
        if (!File.Exists(path))
        {
            return new HouseAdCatalog([], []);
        }

        try
        {
            var reader = new JsonReader(FileName);
            using JsonDocument doc = reader.Open(File.ReadAllText(path));
            reader.ExpectKind(doc.RootElement, JsonValueKind.Object, "$", "an object with \"cards\" and \"banners\"");
            return new HouseAdCatalog(ReadList(doc.RootElement, "cards", reader), ReadList(doc.RootElement, "banners", reader));
        }
        catch (TemplateException e)
        {
            // It names the file already.
            log.Error($"{e.Message}; the ads show plain text until the file is mended.");
            return new HouseAdCatalog([], []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{FileName}: {e.Message}; the ads show plain text until the file is mended.");
            return new HouseAdCatalog([], []);
        }
    }

    private static List<HouseAdCreative> ReadList(JsonElement root, string name, JsonReader reader)
    {
        var list = new List<HouseAdCreative>();
        if (!root.TryGetProperty(name, out JsonElement items))
        {
            return list;
        }

        string path = "$." + name;
        reader.ExpectKind(items, JsonValueKind.Array, path, "an array of ads");
        int index = 0;
        foreach (JsonElement item in items.EnumerateArray())
        {
            string itemPath = $"{path}[{index}]";
            reader.ExpectKind(item, JsonValueKind.Object, itemPath, "an ad object");
            list.Add(Read(item, itemPath, reader));
            index++;
        }

        return list;
    }

    private static HouseAdCreative Read(JsonElement item, string where, JsonReader reader)
    {
        var ad = new HouseAdCreative
        {
            Headline = Text(item, "headline", where, reader),
            Body = Text(item, "body", where, reader),
            Action = Text(item, "action", where, reader),
            Sprite = Text(item, "sprite", where, reader),
            Level = Level(item, where, reader),
        };
        return ad with
        {
            Background = Colour(item, "background", where, reader, ad.Background),
            Accent = Colour(item, "accent", where, reader, ad.Accent),
            Ink = Colour(item, "ink", where, reader, ad.Ink),
        };
    }

    private static string Text(JsonElement item, string key, string where, JsonReader reader)
    {
        if (!item.TryGetProperty(key, out JsonElement value))
        {
            return "";
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw reader.Error($"{where}.{key}", "a string");
    }

    private static int Level(JsonElement item, string where, JsonReader reader)
    {
        if (!item.TryGetProperty("level", out JsonElement value))
        {
            return 0;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int level) && level >= 0
            ? level
            : throw reader.Error($"{where}.level", "a level number such as 4");
    }

    private static Color Colour(JsonElement item, string key, string where, JsonReader reader, Color fallback)
    {
        if (!item.TryGetProperty(key, out JsonElement value))
        {
            return fallback;
        }

        return value.ValueKind == JsonValueKind.String && Color.TryParse(value.GetString(), out Color c)
            ? c
            : throw reader.Error($"{where}.{key}", "a colour such as \"#1d2b53\"");
    }
}
