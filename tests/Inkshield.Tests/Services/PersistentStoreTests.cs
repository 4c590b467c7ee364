/*
 * Checks that PersistentStore keeps integer settings in prefs.json across instances and survives
 * damaged files, failed writes and a crash in mid-write. A second store opened on the same
 * directory plays the next launch, so what it reads is what reached the disk. The constructor
 * subscribes to a Logger and collects its lines in _lines, from which the tests tell whether the
 * store complained, and how often. Some tests set the static hook AtomicFile.AfterTempWritten to
 * count writes or to break one off, and Dispose clears it.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Services;

[Collection(AtomicFileHookCollection.Name)]
public sealed partial class PersistentStoreTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new();
    /// <summary>
    /// Filled by the listener set up in the constructor. Tests that expect silence check this list
    /// and not only Errors, so a mere warning fails them too.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly Logger _log;

    public PersistentStoreTests()
    {
        _log = new Logger(logFilePath: null, console: null);
        _log.Written += (level, _, text) => _lines.Add((level, text));
    }

    private string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// A lazy query: it runs over _lines anew at each use, so it also sees errors logged since the
    /// last one.
    /// </summary>
    private IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose()
    {
        // The hook is static and would outlive the test. Clearing it here covers tests that fail
        // before they clear it themselves.
        AtomicFile.AfterTempWritten = null;
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void AKeyHeldForTheRunTakesWritesAndDeletesInMemoryWhileTheFileKeepsThePlayersValue()
    {
        var store = new PersistentStore(_dir.Path, _log);
        store.SetInt("Level", 2);
        // From here on the store answers 7 for Level while the file keeps 2.
        store.HoldForRun("Level", 7);
        Assert.Equal(7, store.GetInt("Level"));

        store.SetInt("Level", 9);
        // Mute is not held, so this change does rewrite the file. That write must carry the
        // player's 2 for Level, not the 9 now in memory.
        store.SetInt("Mute", 1);
        Assert.Equal(9, store.GetInt("Level"));
        store.DeleteKey("Level");
        Assert.False(store.HasKey("Level"));
        Assert.Equal(-1, store.GetInt("Level", -1));

        var nextRun = new PersistentStore(_dir.Path, _log);
        Assert.Equal(2, nextRun.GetInt("Level"));
        Assert.Equal(1, nextRun.GetInt("Mute"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void ValuesSurviveANewInstanceAndTheDirectoryIsCreatedOnFirstWrite()
    {
        // Neither directory exists. The store must accept that when constructed and create them
        // once there is something to write.
        string directory = Path.Combine(_dir.Path, "data", "inkshield");
        var store = new PersistentStore(directory, _log);
        Assert.Equal(Path.Combine(directory, "prefs.json"), store.FilePath);

        store.SetInt("Level", 12);
        store.SetInt("Mute", 0);
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);
        // The quote has to be escaped in JSON and the accented letter encoded, so this key tests
        // the round trip of names as well as values.
        store.SetInt("quote \" and é", -7);
        store.SetInt("Level", 13);
        store.SetInt("RateUs", 1);
        store.DeleteKey("RateUs");

        var reopened = new PersistentStore(directory, _log);
        Assert.Equal(13, reopened.GetInt("Level"));
        Assert.True(reopened.HasKey("Mute"));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
        Assert.Equal(-7, reopened.GetInt("quote \" and é"));
        Assert.False(reopened.HasKey("RateUs"));

        reopened.DeleteAll();
        var cleared = new PersistentStore(directory, _log);
        Assert.False(cleared.HasKey("Level"));
        Assert.False(cleared.HasKey("Mute"));
        Assert.Empty(_lines);
    }

    [Fact]
    public void AnAbsentKeyReadsZeroOrTheDefaultUntilItIsSetEvenToZero()
    {
        var store = new PersistentStore(_dir.Path, _log);

        Assert.Equal(0, store.GetInt("NumberOpenApp"));
        Assert.Equal(5, store.GetInt("NumberOpenApp", 5));
        Assert.False(store.HasKey("NumberOpenApp"));

        // Setting an absent key to 0 counts as a change although GetInt already answered 0: the
        // key now exists, hides the default of 5 and is saved.
        store.SetInt("NumberOpenApp", 0);
        Assert.True(store.HasKey("NumberOpenApp"));
        Assert.Equal(0, store.GetInt("NumberOpenApp", 5));
        Assert.True(new PersistentStore(_dir.Path, _log).HasKey("NumberOpenApp"));
    }

    [Fact]
    public void OnlyRealChangesRewriteTheFile()
    {
        var store = new PersistentStore(_dir.Path, _log);
        int writes = 0;
        AtomicFile.AfterTempWritten = target =>
        {
            // Other tests' writes run this hook on their threads too: only ours may touch the count.
            if (target == PrefsPath)
            {
                // The increment is atomic because the hook runs on whichever thread is writing.
                Interlocked.Increment(ref writes);
            }
        };

        store.SetInt("Vibration", 1);
        store.SetInt("Vibration", 1);
        store.DeleteKey("Absent");
        // Only the first call wrote: the second sets the same value and the third deletes a key
        // that is not there.
        Assert.Equal(1, writes);

        store.SetInt("Vibration", 0);
        store.DeleteKey("Vibration");
        // The store is already empty, so this writes nothing. The total of 3 is the first SetInt,
        // the change to 0 and the deletion.
        store.DeleteAll();
        Assert.Equal(3, writes);
    }

    [Fact]
    public void DyingBetweenTempWriteAndRenameKeepsTheOldValueAndAFreshStoreWritesOn()
    {
        var store = new PersistentStore(_dir.Path, _log);
        store.SetInt("Level", 4);
        AtomicFile.AfterTempWritten = target =>
        {
            if (target == PrefsPath)
            {
                // Throwing here stops the write after the temporary file is complete but before it
                // replaces prefs.json, as a crash at that point would.
                throw new SimulatedCrashException();
            }
        };

        Assert.Throws<SimulatedCrashException>(() => store.SetInt("Level", 5));
        // The abandoned temporary file must still be there, or the check that a restart clears it
        // away would prove nothing.
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.*.tmp"));
        // The hook must go before the restarted store writes, or that write would be broken off
        // too.
        AtomicFile.AfterTempWritten = null;

        var afterRestart = new PersistentStore(_dir.Path, _log);
        Assert.Equal(4, afterRestart.GetInt("Level"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.*.tmp"));

        afterRestart.SetInt("Level", 6);
        Assert.Equal(6, new PersistentStore(_dir.Path, _log).GetInt("Level"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The cases are text that is not complete, strict JSON, roots that are not an object, and
    /// values that are not a 32-bit integer: 3000000000 is a whole number but exceeds int.MaxValue,
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"Level\": 3")]
    [InlineData("{\"Level\": 3,}")]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("{\"Level\": 1.5}")]
    [InlineData("{\"Level\": \"3\"}")]
    [InlineData("{\"Level\": true}")]
    [InlineData("{\"Level\": null}")]
    [InlineData("{\"Level\": {\"x\": 1}}")]
    [InlineData("{\"Level\": 3000000000}")]
    public void ACorruptFileIsSetAsideWithOneErrorAndTheStoreStartsEmpty(string contents)
    {
        File.WriteAllText(PrefsPath, contents);

        var store = new PersistentStore(_dir.Path, _log);

        Assert.False(store.HasKey("Level"));
        Assert.False(File.Exists(PrefsPath));
        // Single also checks that the renamed file is the only one in the directory, so nothing
        // was copied or left over.
        string aside = Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.Matches(CorruptName(), Path.GetFileName(aside));
        Assert.Equal(contents, File.ReadAllText(aside));

        string error = Assert.Single(Errors);
        Assert.Contains(PrefsPath, error);
        Assert.Contains("fresh store", error);
        Assert.Single(_lines);

        store.SetInt("Level", 2);
        Assert.Equal(2, new PersistentStore(_dir.Path, _log).GetInt("Level"));
        // Still the one line from the first opening: the store opened just above found a sound
        // file and had nothing to report.
        Assert.Single(_lines);
    }

    /// <summary>
    /// The second argument lists the expected pairs as "key=value", separated by spaces. The cases
    /// include extra white space, both ends of the int range and a leading byte order mark.
    /// </summary>
    [Theory]
    [InlineData("{}", "")]
    [InlineData(" \n{ }\n", "")]
    [InlineData("{\"Level\": 7, \"Mute\": 0}", "Level=7 Mute=0")]
    [InlineData("{\"Level\": -2147483648, \"Max\": 2147483647}", "Level=-2147483648 Max=2147483647")]
    [InlineData("\uFEFF{\"Level\": 9}", "Level=9")]
    public void AValidFileLoadsWithoutComplaint(string contents, string expected)
    {
        File.WriteAllText(PrefsPath, contents);

        var store = new PersistentStore(_dir.Path, _log);

        // An empty list gives no pairs, so for the empty objects only the checks after the loop
        // count.
        foreach (string pair in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=');
            // The default of 12345 is not among the expected values, so a key that failed to load
            // cannot pass, not even where 0 is expected.
            Assert.Equal(int.Parse(parts[1]), store.GetInt(parts[0], defaultValue: 12345));
        }

        Assert.Empty(_lines);
        Assert.True(File.Exists(PrefsPath));
    }

    public static TheoryData<string, string> UnusableEntries => new()
    {
        // what stands in the store's place, the reason given
        { "folder", "a folder, not a file" },
        { "fifo", "empty, or not a regular file" },
        { "endless device", "empty, or not a regular file" },
        { "huge file", "larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(UnusableEntries))]
    [UnsupportedOSPlatform("windows")]
    public async Task WhatCannotBeReadAsAStoreIsSetAsideWithoutOpeningIt(string entry, string reason)
    {
        switch (entry)
        {
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                break;
            case "fifo":
                // Opening a FIFO for reading waits until a writer opens it, so a store that simply
                // opened the path would hang.
                using (Process mkfifo = Process.Start("mkfifo", PrefsPath))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "endless device":
                // Reading /dev/zero never reaches an end, so a store that read to the end would
                // not finish.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            default:
                // Sparse: two megabytes of file and none of memory.
                using (var huge = new FileStream(PrefsPath, FileMode.CreateNew))
                {
                    huge.SetLength(2 * 1024 * 1024);
                }

                break;
        }

        // The store is opened on another thread, so one that hangs becomes a timeout after 20
        // seconds instead of blocking the test run.
        Task<PersistentStore> opening = Task.Run(() => new PersistentStore(_dir.Path, _log));
        PersistentStore store;
        try
        {
            // A TimeoutException here: opening the store over the entry did not return.
            store = await opening.WaitAsync(TimeSpan.FromSeconds(20));
        }
        finally
        {
            if (!opening.IsCompleted && entry == "fifo")
            {
                // Lets the stuck open return, so the failed test leaves no thread behind.
                using var writer = new FileStream(PrefsPath, FileMode.Open, FileAccess.Write);
            }
        }

        string error = Assert.Single(Errors);
        Assert.Contains($"{PrefsPath} is not a usable store ({reason}); moved it to ", error, StringComparison.Ordinal);
        Assert.False(Path.Exists(PrefsPath));
        // Looks at file system entries and not only files, because in the folder case the thing
        // moved aside is a directory.
        Assert.Matches(CorruptName(), Path.GetFileName(Assert.Single(Directory.GetFileSystemEntries(_dir.Path))));

        store.SetInt("Level", 3);
        Assert.Equal(3, new PersistentStore(_dir.Path, _log).GetInt("Level"));
    }

    [Fact]
    public void AFailedWriteLogsOnceKeepsTheValueAndTheNextChangeSavesEverything()
    {
        var store = new PersistentStore(_dir.Path, _log);

        // A directory in the file's place makes the rename fail, even for root.
        Directory.CreateDirectory(PrefsPath);
        // The failed save does not throw. The value stays in memory, and the failure shows in the
        // log and in SaveProblem.
        store.SetInt("Level", 8);

        Assert.Equal(8, store.GetInt("Level"));
        string error = Assert.Single(Errors);
        Assert.Contains(PrefsPath, error);
        Assert.NotNull(store.SaveProblem);
        Assert.Contains(store.SaveProblem, error, StringComparison.Ordinal);

        Directory.Delete(PrefsPath);
        // Changes only Mute, yet the write contains the whole store, so the Level that could not
        // be saved earlier reaches the disk as well. The success also clears SaveProblem.
        store.SetInt("Mute", 1);
        Assert.Null(store.SaveProblem);

        var reopened = new PersistentStore(_dir.Path, _log);
        Assert.Equal(8, reopened.GetInt("Level"));
        Assert.Equal(1, reopened.GetInt("Mute"));
        Assert.Single(Errors);
    }

    [UnixPermissionsFact]
    [UnsupportedOSPlatform("windows")]
    public void AReadOnlyDirectoryLogsAnErrorAndWritesOnceItIsWritableAgain()
    {
        var store = new PersistentStore(_dir.Path, _log);
        store.SetInt("Level", 1);
        // Without write permission on the directory no temporary file can be created in it, while
        // reading prefs.json still works.
        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        store.SetInt("Level", 2);

        Assert.Equal(2, store.GetInt("Level"));
        string error = Assert.Single(Errors);
        Assert.Contains(PrefsPath, error);
        // A store opened now sees the last saved value, 1, although the first store answers 2 from
        // memory.
        Assert.Equal(1, new PersistentStore(_dir.Path, _log).GetInt("Level"));

        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        store.SetInt("Vibration", 1);

        var reopened = new PersistentStore(_dir.Path, _log);
        Assert.Equal(2, reopened.GetInt("Level"));
        Assert.Equal(1, reopened.GetInt("Vibration"));
        Assert.Single(Errors);
    }

    /// <summary>
    /// The name set-aside entries get: prefs.json.corrupt-, eight digits, T, six digits and Z. The
    /// anchors reject anything before or after it.
    /// </summary>
    [GeneratedRegex(@"^prefs\.json\.corrupt-\d{8}T\d{6}Z$")]
    private static partial Regex CorruptName();
}
