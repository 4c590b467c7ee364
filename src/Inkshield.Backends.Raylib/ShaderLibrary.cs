using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// GLSL shaders of the data folder by path ("Shaders/heat" is Shaders/heat.fs, with Shaders/heat.vs
/// when there is one), compiled on first use; a missing or broken one is reported once and is absent.
/// Uniform locations are looked up once per name.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly string _dataRoot;
    private readonly Logger _log;
    private readonly Dictionary<string, Entry?> _shaders = new(StringComparer.Ordinal);

    public ShaderLibrary(string dataRoot, Logger log)
    {
        _dataRoot = dataRoot;
        _log = log;
    }

    public Entry? Find(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (_shaders.TryGetValue(path, out Entry? entry))
        {
            return entry;
        }

        entry = Load(path);
        _shaders[path] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (Entry? entry in _shaders.Values)
        {
            if (entry is not null)
            {
                RL.UnloadShader(entry.Shader);
            }
        }

        _shaders.Clear();
    }

    private Entry? Load(string path)
    {
        string? fragment = ResourcePath.FileOf(_dataRoot, path, ".fs");
        string? vertex = ResourcePath.FileOf(_dataRoot, path, ".vs");
        if (fragment is null || vertex is null || !File.Exists(fragment))
        {
            _log.Error($"Shader '{path}' not found: expected the file {path}.fs in the data folder.");
            return null;
        }

        Shader shader = RL.LoadShaderFromMemory(File.Exists(vertex) ? File.ReadAllText(vertex) : null, File.ReadAllText(fragment));
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Error($"Shader '{path}' does not compile (see raylib's warning above); passes using it do nothing.");
            return null;
        }

        return new Entry(shader);
    }

    internal sealed class Entry(Shader shader)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public Shader Shader { get; } = shader;

        /// <summary>The uniform's location, or -1 when the shader has no such uniform (the GLSL compiler drops unused ones).</summary>
        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out int location))
            {
                location = RL.GetShaderLocation(Shader, name);
                _locations[name] = location;
            }

            return location;
        }
    }
}
