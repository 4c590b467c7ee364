/*
 * Checks that AtomicFile replaces a file through a temporary beside it, so that a reader finds the
 * old contents or the new. The tests interrupt a write through two static hooks, AfterTempWritten
 * and SyncToDisk, then inspect the target and whatever is left in the folder. The hooks are shared
 * by the whole process, so the class joins a collection, each hook acts only on this test's paths,
 * and Dispose puts both back.
 */
using Inkshield.Engine.Services;
using Microsoft.Win32.SafeHandles;

namespace Inkshield.Tests.Services;

[Collection(AtomicFileHookCollection.Name)]
public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// Saved as the test class is constructed, before a test body can replace the hook; wrappers
    /// call it to do the real sync and Dispose restores it.
    /// </summary>
    private readonly Action<SafeFileHandle, string> _realSync = AtomicFile.SyncToDisk;

    private readonly TemporaryDirectory _dir = new();

    public void Dispose()
    {
        AtomicFile.AfterTempWritten = null;
        AtomicFile.SyncToDisk = _realSync;
        _dir.Dispose();
    }

    [Fact]
    public void WritesANewFileThenReplacesItWithoutLeavingTheTemporaryBehind()
    {
        string path = _dir.File("state.json");

        AtomicFile.WriteAllText(path, "first");
        // The é takes two bytes in UTF-8, so a length counted in characters would lose the end of
        // the text.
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

        // This exception plays a process dying, so the temporary must stay behind, whereas an
        // ordinary failure must remove it, as the tests of a failed write and a failed sync
        // expect.
        Assert.Throws<SimulatedCrashException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal("new", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Path, "state.json.*.tmp"))));

        AtomicFile.AfterTempWritten = null;
        AtomicFile.WriteAllText(path, "newer");
        Assert.Equal("newer", File.ReadAllText(path));
        // Must remove the temporary the simulated crash left while keeping the target itself.
        AtomicFile.DeleteLeftovers(path);
        Assert.Equal([path], Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void AFailedWriteThrowsAndLeavesNoTemporaryFile()
    {
        // A directory in the file's place refuses the rename, even for root.
        string path = _dir.File("state.json");
        Directory.CreateDirectory(path);

        // The type thrown for a refused rename varies, so either of the two checked below will do.
        Exception error = Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.True(error is IOException or UnauthorizedAccessException, error.ToString());
        Assert.True(Directory.Exists(path));
        // Lists entries rather than files, since the target here is a directory that GetFiles
        // would leave out.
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
                // Runs while the temporary exists. Two writes give two names in total only if the
                // first temporary is gone by the second write.
                seen.AddRange(Directory.GetFiles(_dir.Path, "state.json.*.tmp"));
            }
        };

        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");

        Assert.Equal(2, seen.Count);
        Assert.NotEqual(seen[0], seen[1]);
        // The process id in the name keeps writers in different processes apart.
        Assert.Contains($".{Environment.ProcessId}-", seen[0], StringComparison.Ordinal);
    }

    [Fact]
    public void TheNewContentsAreSyncedBeforeTheRenameAndTheDirectoryAfterIt()
    {
        string path = _dir.File("state.json");
        AtomicFile.WriteAllText(path, "old");
        var syncs = new List<string>();
        AtomicFile.SyncToDisk = (handle, synced) =>
        {
            // Other tests' writes sync through here too, on their threads: note only ours.
            if (synced.StartsWith(_dir.Path, StringComparison.Ordinal))
            {
                lock (syncs)
                {
                    // The temporary is still open and locked: its size says what reached it.
                    string[] temporaries = Directory.GetFiles(_dir.Path, "state.json.*.tmp");
                    string written = temporaries.Length == 0 ? "gone" : string.Join(", ", temporaries.Select(t => $"{new FileInfo(t).Length} bytes"));
                    string what = synced == _dir.Path ? "directory" : temporaries.Contains(synced) ? "temporary" : Path.GetFileName(synced);
                    // Notes the state before the real sync runs: the target must still read "old"
                    // when the temporary is synced and hold the new text when the directory is.
                    syncs.Add($"{what}: target {File.ReadAllText(path)}, temporary {written}{OpenedAs(handle, synced)}");
                }
            }

            _realSync(handle, synced);
        };

        AtomicFile.WriteAllText(path, "the new contents");

        // "the new contents" is 16 ASCII characters, so 16 bytes mean the whole text had reached
        // the file before its sync.
        List<string> expected = ["temporary: target old, temporary 16 bytes"];
        if (!OperatingSystem.IsWindows())
        {
            expected.Add("directory: target the new contents, temporary gone");
        }

        Assert.Equal(expected, syncs);
    }

    [Fact]
    public void AFailedSyncThrowsAndLeavesTheTargetAlone()
    {
        string path = _dir.File("state.json");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.SyncToDisk = (handle, synced) =>
        {
            // The added dot matches temporaries such as state.json.*.tmp but neither the target
            // nor the directory.
            if (synced.StartsWith(path + ".", StringComparison.Ordinal))
            {
                throw new IOException("the disk went away");
            }

            _realSync(handle, synced);
        };

        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir.Path));
    }

    // Where the system names an open descriptor's file, the handle synced must be the path's own.
    private static string OpenedAs(SafeFileHandle handle, string path)
    {
        string link = $"/proc/self/fd/{handle.DangerousGetHandle()}";
        if (!OperatingSystem.IsLinux() || !File.Exists(link) && !Directory.Exists(link))
        {
            return "";
        }

        // An empty result means the handle matches or cannot be checked; a mismatch adds text that
        // breaks the expected list.
        string? target = new FileInfo(link).LinkTarget;
        return target == path ? "" : $", but the handle is {target}";
    }
}
