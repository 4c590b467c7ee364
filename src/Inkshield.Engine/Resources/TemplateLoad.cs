namespace Inkshield.Engine.Resources;

/// <summary>
/// One call to the store, which may parse several files: those nested in it and those its members
/// name. They reach the store's cache together only when all of them parsed, so a failed load
/// leaves nothing half-checked behind.
/// </summary>
internal sealed class TemplateLoad
{
    /// <summary>Files parsed during this load, by resource path.</summary>
    public Dictionary<string, Template> Parsed { get; } = new(StringComparer.Ordinal);

    /// <summary>The chain of files being parsed, each nesting the next: a path met again closes a cycle.</summary>
    public List<string> Nesting { get; } = new();

    /// <summary>Template paths named by members, loaded once the files naming them are complete.</summary>
    public Queue<DeferredTemplate> Deferred { get; } = new();
}

/// <summary>A member's template path awaiting its load, with where the file named it.</summary>
internal readonly record struct DeferredTemplate(TemplateValue.TemplateReference Reference, string File, string JsonPath);
