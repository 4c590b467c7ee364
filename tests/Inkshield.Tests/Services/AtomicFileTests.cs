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
        Assert.Equal("new", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Path, "state.json.*.tmp"))));

        AtomicFile.AfterTempWritten = null;
        AtomicFile.WriteAllText(path, "newer");
        Assert.Equal("newer", File.ReadAllText(path));
        AtomicFile.DeleteLeftovers(path);
        Assert.Equal([path], Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void AFailedWriteThrowsAndLeavesNoTemporaryFile()
    {
        // A directory in the file's place refuses the rename, even for root.
        string path = _dir.File("state.json");
        Directory.CreateDirectory(path);

        Exception error = Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.True(error is IOException or UnauthorizedAccessException, error.ToString());
        Assert.True(Directory.Exists(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(_dir.Path));
    }

    [Fact]
    public void WritersOfOneFileUseTemporaryFilesOfTheirOwn()
    {
        string path = _dir.File("state.json");
        var seen = new List<string>();
        AtomicFile.AfterTempWritten = target =>
        {
            if (target == path)
            {
                seen.AddRange(Directory.GetFiles(_dir.Path, "state.json.*.tmp"));
            }
        };

        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");

        Assert.Equal(2, seen.Count);
        Assert.NotEqual(seen[0], seen[1]);
        Assert.Contains($".{Environment.ProcessId}-", seen[0], StringComparison.Ordinal);
    }
}
