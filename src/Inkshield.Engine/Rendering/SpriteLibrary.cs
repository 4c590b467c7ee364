using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// Finds vector sprites by the paths components name ("Sprites/pup", "Sprites/pup#win"): each file
/// is read once, and a missing or broken file or frame is reported once and then draws nothing.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly string? _dataRoot;
    private readonly Logger? _log;
    private readonly Dictionary<string, VectorSprite?> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VectorSpriteFrame?> _frames = new(StringComparer.Ordinal);

    /// <param name="dataRoot">The data folder; null finds nothing (sprites added by code still draw).</param>
    public SpriteLibrary(string? dataRoot, Logger? log)
    {
        _dataRoot = dataRoot;
        _log = log;
    }

    /// <summary>Makes <paramref name="sprite"/> answer to <paramref name="path"/> without a file (tests, generated art).</summary>
    public void Add(string path, VectorSprite sprite) => _files[path] = sprite;

    /// <summary>Forgets a sprite added by <see cref="Add"/> and its frames; a path not added is left alone.</summary>
    public void Remove(string path)
    {
        if (!_files.Remove(path))
        {
            return;
        }

        _frames.Remove(path);
        foreach (string key in _frames.Keys.ToArray())
        {
            if (key.Length > path.Length && key[path.Length] == '#' && key.StartsWith(path, StringComparison.Ordinal))
            {
                _frames.Remove(key);
            }
        }
    }

    /// <summary>True when <paramref name="spritePath"/>'s file is known or on disk; unlike <see cref="Find"/> it reports nothing.</summary>
    public bool Exists(string spritePath)
    {
        int hash = spritePath.IndexOf('#', StringComparison.Ordinal);
        string file = hash < 0 ? spritePath : spritePath[..hash];
        if (_files.TryGetValue(file, out VectorSprite? known))
        {
            return known is not null;
        }

        return _dataRoot is not null && ResourcePath.FileOf(_dataRoot, file, ResourcePath.Extension) is string full && File.Exists(full);
    }

    /// <summary>The frame a sprite path names, or null (reported once) when it cannot be drawn.</summary>
    public VectorSpriteFrame? Find(string? spritePath)
    {
        if (string.IsNullOrEmpty(spritePath))
        {
            return null;
        }

        if (_frames.TryGetValue(spritePath, out VectorSpriteFrame? cached))
        {
            return cached;
        }

        int hash = spritePath.IndexOf('#', StringComparison.Ordinal);
        string file = hash < 0 ? spritePath : spritePath[..hash];
        string? frameName = hash < 0 ? null : spritePath[(hash + 1)..];
        VectorSprite? sprite = Load(file);
        VectorSpriteFrame? frame = sprite?.Frame(frameName);
        if (sprite is not null && frame is null)
        {
            _log?.Error($"Sprite '{file}' has no frame '{frameName}'; it has {string.Join(", ", sprite.FrameNames)}.");
        }

        _frames[spritePath] = frame;
        return frame;
    }

    private VectorSprite? Load(string path)
    {
        if (_files.TryGetValue(path, out VectorSprite? sprite))
        {
            return sprite;
        }

        sprite = null;
        string? full = _dataRoot is null ? null : ResourcePath.FileOf(_dataRoot, path, ResourcePath.Extension);
        if (full is null || !File.Exists(full))
        {
            _log?.Error($"Sprite '{path}' not found: expected the file {path}.json in the data folder.");
        }
        else
        {
            try
            {
                sprite = VectorSprite.Parse(BoundedFile.ReadAllText(full), path + ".json");
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                _log?.Error($"Sprite '{path}' cannot be drawn: {e.Message}");
            }
        }

        _files[path] = sprite;
        return sprite;
    }
}
