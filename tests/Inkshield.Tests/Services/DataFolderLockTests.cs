/*
 * Checks that a data folder can be claimed by one holder at a time and claimed again once that
 * holder is disposed.
 */
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Services;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_claimed_folder_is_refused_to_a_second_claim_until_the_first_ends()
    {
        using (DataFolderLock first = DataFolderLock.Acquire(_dir.Path))
        {
            // Both claims come from this same process, so the lock must refuse a second holder
            // within a process too.
            DataFolderInUseException refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir.Path));
            Assert.Equal(_dir.Path, refused.Folder);
            Assert.Contains($"the data folder {_dir.Path} is in use by another inkshield process", refused.Message, StringComparison.Ordinal);
        }

        using DataFolderLock again = DataFolderLock.Acquire(_dir.Path);
        Assert.Equal(_dir.Path, again.Folder);
    }
}
