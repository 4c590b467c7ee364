using Inkshield.Engine.Rendering;

namespace Inkshield.Platform.Ads;

/// <summary>
/// What one house ad says and how it looks: a headline, a line of text, the button's words, a
/// vector sprite and three colours. The game's data supplies them (see <see cref="HouseAdCatalog"/>).
/// </summary>
public sealed record HouseAdCreative
{
    public string Headline { get; init; } = "";

    public string Body { get; init; } = "";

    /// <summary>The words on the call-to-action button; a banner without them shows no button.</summary>
    public string Action { get; init; } = "";

    /// <summary>The 1-based level the ad invites to, or 0 for one that invites to none in particular.</summary>
    public int Level { get; init; }

    /// <summary>A sprite path ("Sprites/pup"), or empty for none.</summary>
    public string Sprite { get; init; } = "";

    public Color Background { get; init; } = Color.White;

    /// <summary>The call-to-action button and the card's frame.</summary>
    public Color Accent { get; init; } = new(0.2f, 0.4f, 0.7f);

    /// <summary>The colour of the words on the background.</summary>
    public Color Ink { get; init; } = new(0.1f, 0.1f, 0.15f);

    /// <summary>The colour of the words on the button: dark on a light accent, white on a dark one.</summary>
    public Color ActionInk
    {
        get
        {
            float luma = (0.299f * Accent.R) + (0.587f * Accent.G) + (0.114f * Accent.B);
            return luma > 0.62f ? new Color(0.1f, 0.1f, 0.14f) : Color.White;
        }
    }
}
