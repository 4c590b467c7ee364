using Inkshield.Engine.Animation;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Services;

namespace Inkshield.Engine.Resources;

/// <summary>
/// Loads content from the data folder by resource path ("Prefabs/Bee" is <c>&lt;root&gt;/Prefabs/Bee.json</c>)
/// and keeps each parsed template, so a level is read from disk and checked once, and every later
/// load of it only instantiates.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Template> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedControllerErrors = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <param name="root">The data folder (holds Prefabs/, Levels/, Scenes/...).</param>
    public ResourceStore(string root, ComponentRegistry registry, LayerTable layers)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(layers);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Registry = registry;
        Layers = layers;
    }

    /// <summary>The data folder as a full path.</summary>
    public string Root { get; }

    public ComponentRegistry Registry { get; }

    public LayerTable Layers { get; }

    /// <summary>
    /// The template or scene at <paramref name="path"/>, parsed and checked on first use (with every
    /// template it nests or names) and cached from then on.
    /// </summary>
    /// <exception cref="TemplateException">The path is malformed, the file is missing, or any file it needs is wrong.</exception>
    public Template LoadTemplate(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (_gate)
        {
            if (_cache.TryGetValue(path, out Template? cached))
            {
                return cached;
            }

            string? problem = ResourcePath.Problem(path, Root);
            if (problem is not null)
            {
                throw new TemplateException(path, JsonPathText.Root, $"{ResourcePath.Form}; {problem}");
            }

            var load = new TemplateLoad();
            Template template = LoadInto(path, load);
            Complete(load);
            return template;
        }
    }

    /// <summary>
    /// Reads and checks the templates at <paramref name="paths"/> on a worker thread, in that order,
    /// so that their first load finds them ready: a host starts this while its window opens. A load
    /// that comes while the worker is still at it waits for the file being read and takes it from
    /// there. A template that cannot be loaded is left for its first load, which reports the fault
    /// as ever.
    /// </summary>
    /// <returns>The worker's task; nothing needs to wait for it.</returns>
    public Task PreloadAsync(IReadOnlyList<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        string[] queued = [.. paths];
        return Task.Run(() =>
        {
            foreach (string path in queued)
            {
                try
                {
                    LoadTemplate(path);
                }
                catch (TemplateException)
                {
                    // Not cached: the load that needs it reads it again and says what is wrong.
                }
            }
        });
    }

    /// <summary>
    /// Parses a template file anywhere on disk (a level file given on the command line). It is not
    /// cached, so an edited file is read afresh; the templates it names come from the data folder.
    /// </summary>
    public Template LoadTemplateFile(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        return ParseTemplate(Read(Path.GetFullPath(filePath), filePath), filePath);
    }

    /// <summary>
    /// Parses and checks a template held in memory (a file not on disk, or not yet: a shared level
    /// checked before it is stored), named <paramref name="file"/> in its errors. Not cached; the
    /// templates it names come from the data folder.
    /// </summary>
    /// <exception cref="TemplateException">Anything in it, or in a file it needs, is wrong.</exception>
    public Template ParseTemplate(ReadOnlyMemory<byte> json, string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        lock (_gate)
        {
            var load = new TemplateLoad();
            Template template = TemplateParser.Parse(json, file, file, this, load);
            Complete(load);
            return template;
        }
    }

    /// <summary>
    /// The animator controller at <paramref name="path"/> ("Animators/button" is
    /// <c>&lt;root&gt;/Animators/button.json</c>), parsed and checked on first use and cached from then
    /// on. A failed load is not cached, so a corrected file loads.
    /// </summary>
    /// <exception cref="TemplateException">The path is malformed, the file is missing, or it is not a valid controller.</exception>
    public AnimatorController LoadAnimatorController(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (_gate)
        {
            if (_controllers.TryGetValue(path, out AnimatorController? cached))
            {
                return cached;
            }

            string? problem = ResourcePath.Problem(path, Root);
            if (problem is not null)
            {
                throw new TemplateException(path, JsonPathText.Root, $"{ResourcePath.Form}; {problem}");
            }

            string file = path + ResourcePath.Extension;
            AnimatorController controller = AnimatorControllerParser.Parse(Read(FullPathOf(path), file), file);
            _controllers.Add(path, controller);
            return controller;
        }
    }

    /// <summary>
    /// The animator controller at <paramref name="path"/>, or null when it cannot be loaded; the
    /// reason (the file, the JSON path and what was expected) goes to <paramref name="log"/> as one
    /// error line, once however many animators name the file.
    /// </summary>
    public AnimatorController? FindAnimatorController(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return LoadAnimatorController(path);
        }
        catch (TemplateException e)
        {
            bool first;
            lock (_gate)
            {
                first = _reportedControllerErrors.Add(e.Message);
            }

            if (first)
            {
                log.Error($"Cannot load the animator controller '{path}': {e.Message}; its animators run without states.");
            }

            return null;
        }
    }

    /// <summary>True when a file exists for the resource <paramref name="path"/>.</summary>
    /// <exception cref="ArgumentException">The path is not a well-formed resource path.</exception>
    public bool Exists(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? problem = ResourcePath.Problem(path, Root);
        if (problem is not null)
        {
            throw new ArgumentException($"Expected {ResourcePath.Form}; {problem}.", nameof(path));
        }

        return ExistsUnchecked(path);
    }

    /// <summary>The file of a resource path already checked with <see cref="ResourcePath.Problem"/>.</summary>
    internal string FullPathOf(string path) => Path.Combine(Root, path + ResourcePath.Extension);

    internal bool ExistsUnchecked(string path) => File.Exists(FullPathOf(path));

    /// <summary>The template at a checked path: from the cache, from this load, or parsed now.</summary>
    internal Template LoadInto(string path, TemplateLoad load)
    {
        if (_cache.TryGetValue(path, out Template? template) || load.Parsed.TryGetValue(path, out template))
        {
            return template;
        }

        string file = path + ResourcePath.Extension;
        ReadOnlyMemory<byte> json = Read(FullPathOf(path), file);
        load.Nesting.Add(path);
        template = TemplateParser.Parse(json, path, file, this, load);
        load.Nesting.RemoveAt(load.Nesting.Count - 1);
        load.Parsed.Add(path, template);
        return template;
    }

    /// <summary>Loads the templates that members named, then lets everything this load parsed into the cache.</summary>
    private void Complete(TemplateLoad load)
    {
        while (load.Deferred.TryDequeue(out DeferredTemplate deferred))
        {
            Template target = LoadInto(deferred.Reference.Path, load);
            if (target.RootCount != 1)
            {
                throw new TemplateException(
                    deferred.File,
                    deferred.JsonPath,
                    $"the path of a template with one top-level object; {target.Path} has {target.RootCount}");
            }

            deferred.Reference.Resolved = target;
        }

        foreach (KeyValuePair<string, Template> parsed in load.Parsed)
        {
            _cache[parsed.Key] = parsed.Value;
        }
    }

    private static ReadOnlyMemory<byte> Read(string fullPath, string file)
    {
        try
        {
            return BoundedFile.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new TemplateException(file, JsonPathText.Root, $"an existing file; {fullPath} does not exist", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TemplateException(file, JsonPathText.Root, $"a readable file; {e.Message}", e);
        }
    }
}
