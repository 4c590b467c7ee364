namespace Inkshield.Tests.Services;

/// <summary>
/// Tests that set <c>AtomicFile.AfterTempWritten</c> or wrap <c>AtomicFile.SyncToDisk</c>, process-wide
/// hooks, run one at a time. Their hooks also act only on their own paths, so other tests writing
/// files meanwhile are unaffected.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AtomicFileHookCollection
{
    public const string Name = "AtomicFile hook";
}
