/*
 * Checks how a PersistentStore can be held in memory as a whole, captured in a Snapshot and put
 * back. The order matters: HoldAllForRun comes first, Restore works only while the store is held,
 * and ReleaseAllHeld lets later changes reach prefs.json again.
 */
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Services;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. PersistentStoreTests, in the same one,
/// sets a static hook that writes made here would run too.
/// </summary>
[Collection(AtomicFileHookCollection.Name)]
public sealed class PersistentStoreSnapshotTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new();
    private readonly Logger _log = new(logFilePath: null, console: null);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void A_store_held_whole_writes_nothing_and_goes_back_to_a_snapshot_of_keys_set_held_and_deleted()
    {
        var store = new PersistentStore(_dir.Path, _log);
        store.SetInt("Level", 2);
        store.SetInt("Stars1", 3);
        store.HoldForRun("SaveLevel", 4);
        string saved = File.ReadAllText(_dir.File("prefs.json"));
        store.HoldAllForRun();
        PersistentStore.Snapshot launched = store.TakeSnapshot();

        store.SetInt("Level", 5);
        store.SetInt("Losses", 1);
        store.DeleteKey("Stars1");
        store.SetInt("SaveLevel", 6);
        Assert.Equal(saved, File.ReadAllText(_dir.File("prefs.json")));

        // Undoes each kind of change: a new value, an added key, a deleted key and a new value for
        // a key held on its own.
        store.Restore(launched);
        Assert.Equal(2, store.GetInt("Level"));
        Assert.Equal(3, store.GetInt("Stars1"));
        Assert.Equal(4, store.GetInt("SaveLevel"));
        Assert.False(store.HasKey("Losses"));

        // A later change does not reach into the snapshot.
        store.SetInt("Level", 8);
        store.Restore(launched);
        Assert.Equal(2, store.GetInt("Level"));
        Assert.Equal(saved, File.ReadAllText(_dir.File("prefs.json")));
    }

    [Fact]
    public void A_store_released_after_being_put_back_writes_its_file_again_without_what_was_held()
    {
        var store = new PersistentStore(_dir.Path, _log);
        store.SetInt("Level", 2);
        store.HoldAllForRun();
        PersistentStore.Snapshot before = store.TakeSnapshot();
        store.SetInt("Stars1", 3);
        store.Restore(before);

        store.ReleaseAllHeld();
        // The release alone is not relied on to save; this change writes the file, without the
        // Stars1 that Restore removed.
        store.SetInt("Level", 4);

        Assert.False(store.AllHeld);
        var reread = new PersistentStore(_dir.Path, _log);
        Assert.Equal(4, reread.GetInt("Level"));
        Assert.False(reread.HasKey("Stars1"));
    }

    [Fact]
    public void A_store_that_still_writes_its_file_cannot_be_put_back()
    {
        var store = new PersistentStore(_dir.Path, _log);
        PersistentStore.Snapshot snapshot = store.TakeSnapshot();

        Assert.Throws<InvalidOperationException>(() => store.Restore(snapshot));
    }
}
