namespace Inkshield.Tests.Services;

/// <summary>
/// Tests that set <c>AtomicFile.AfterTempWritten</c>, a process-wide hook, run one at a time. Their
/// hooks also act only on their own paths, so other tests writing files meanwhile are unaffected.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AtomicFileHookCollection
{
    public const string Name = "AtomicFile hook";
}
