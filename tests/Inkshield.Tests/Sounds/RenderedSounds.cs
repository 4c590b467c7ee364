using Inkshield.SoundForge.Clips;

namespace Inkshield.Tests.Sounds;

/// <summary>
/// Every clip rendered twice, once for the whole test run: the music loop takes a moment, and
/// every sound test reads from here.
/// </summary>
public sealed class RenderedSounds
{
    private readonly Dictionary<string, (RenderedClip First, RenderedClip Second)> _clips = new(StringComparer.Ordinal);

    public RenderedSounds()
    {
        foreach (IClipRecipe recipe in ClipCatalog.All)
        {
            _clips[recipe.Name] = (ClipMaster.Render(recipe), ClipMaster.Render(recipe));
        }
    }

    public RenderedClip this[string name] => _clips[name].First;

    public RenderedClip Again(string name)
    {
        return _clips[name].Second;
    }

    /// <summary>The file the game actually plays, decoded by the test's own reader.</summary>
    internal WavFile Decoded(string name)
    {
        return WavReader.Read(this[name].Wav);
    }
}

[CollectionDefinition(Name)]
public sealed class RenderedSoundsCollection : ICollectionFixture<RenderedSounds>
{
    public const string Name = "Rendered sounds";
}
