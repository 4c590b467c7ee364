using Inkshield.Engine.Core;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// A full-screen shader pass over what the camera on the same object drew, before the interface is
/// drawn: the picture so far goes through the fragment shader <see cref="shader"/> (GLSL 330 from
/// <c>data/Shaders/&lt;name&gt;.fs</c>, loaded at run time) and replaces it. Several passes run by
/// <see cref="order"/>.
/// </summary>
/// <remarks>
/// The shader receives the picture as <c>texture0</c> and <c>fragTexCoord</c> (raylib's names),
/// <c>screenSize</c> (vec2, pixels), <c>time</c> (seconds of game time), and every property set
/// here by name: floats as <c>uniform float</c>, textures as <c>uniform sampler2D</c> bound to a
/// camera's <see cref="RenderTexture"/>. A missing or broken shader is reported once and the pass
/// does nothing.
/// </remarks>
[Loadable]
public sealed class ScreenPass : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture> _textures = new(StringComparer.Ordinal);

    /// <summary>A shader path such as "Shaders/heat" (the file Shaders/heat.fs).</summary>
    public string? shader;

    /// <summary>Passes with a lower order run first.</summary>
    public int order;

    /// <summary>
    /// The texture property (see <see cref="SetTexture"/>) whose camera's drawing bounds the pass,
    /// or empty for the whole picture. A pass whose shader changes the picture only where that
    /// camera drew something (a distortion that is none where its map keeps its clear colour) runs
    /// only over the box of what it drew, and not at all on a frame it drew nothing; the camera must
    /// show the same view as the picture's.
    /// </summary>
    public string? boundedBy;

    /// <summary>How far from the pixel it writes a bounded pass's shader reads the picture, in picture sizes.</summary>
    public float reach;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, RenderTexture> Textures => _textures;

    // The drawer walks these every frame; a concrete dictionary enumerates without allocating.
    internal Dictionary<string, float> FloatTable => _floats;

    internal Dictionary<string, RenderTexture> TextureTable => _textures;

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetTexture(string name, RenderTexture texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(texture);
        _textures[name] = texture;
    }
}
