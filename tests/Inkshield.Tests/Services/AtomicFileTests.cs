/*
 * Checks that AtomicFile.WriteAllText writes to a sibling named path + ".tmp" and then renames it
 * over the target, so an interrupted or refused write leaves the old contents readable. xUnit
 * builds a new instance for each test, which gives each one its own temporary directory. The crash
 * is simulated by a static hook that throws, so the class joins the collection that serialises
 * users of that hook, and Dispose clears it even after a failed assertion.
 */
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Services;

[Collection(AtomicFileHookCollection.Name)]
public sealed class AtomicFileTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new();

    public void Dispose()
    {
        AtomicFile.AfterTempWritten = null;
        _dir.Dispose();
    }

    [Fact]
    public void WritesANewFileThenReplacesItWithoutLeavingTheTemporaryBehind()
    {
        string path = _dir.File("state.json");

        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "é second, and longer than the first");

        Assert.Equal("é second, and longer than the first", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void DyingBeforeTheRenameKeepsTheOldContentsAndTheNextWriteStillLands()
    {
        string path = _dir.File("state.json");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.AfterTempWritten = target =>
        {
            if (target == path)
            {
                throw new SimulatedCrashException();
            }
        };

        Assert.Throws<SimulatedCrashException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("old", File.ReadAllText(path));
        // The hook runs once the whole new text is in the temporary file, and the exception leaves
        // that file behind.
        Assert.Equal("new", File.ReadAllText(path + ".tmp"));

        // The leftover is deliberately not deleted: the next write has to overwrite it and rename
        // it away.
        AtomicFile.AfterTempWritten = null;
        AtomicFile.WriteAllText(path, "newer");
        Assert.Equal("newer", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AFailedWriteThrowsAndLeavesTheTargetAlone()
    {
        string path = _dir.File("state.json");
        AtomicFile.WriteAllText(path, "old");

        // A directory where the temporary file goes refuses the write, even for root.
        Directory.CreateDirectory(path + ".tmp");

        Exception error = Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.True(error is IOException or UnauthorizedAccessException, error.ToString());
        Assert.Equal("old", File.ReadAllText(path));
    }
}
