/*
 * Checks that opening an append-only file cuts an unfinished last line only when no other writer
 * holds the file.
 */
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Services;

public sealed class AppendOnlyFileTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [LinuxFact]
    public void A_torn_last_line_is_cut_only_by_an_opener_that_has_the_file_alone()
    {
        string path = _dir.File("events.jsonl");
        File.WriteAllText(path, "{\"a\":1}\n{\"b\":");

        // To another writer the tail may be a line it is writing this moment: it stays.
        using (var other = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        using (AppendOnlyFile beside = AppendOnlyFile.Open(path))
        {
            Assert.Equal(0, beside.TornBytesCut);
        }

        using (AppendOnlyFile alone = AppendOnlyFile.Open(path))
        {
            // The tail {"b": is five bytes, so the cut ends just after the first newline and the
            // appended object starts on a line of its own.
            Assert.Equal(5, alone.TornBytesCut);
            alone.Append("{\"c\":3}\n"u8);
        }

        Assert.Equal("{\"a\":1}\n{\"c\":3}\n", File.ReadAllText(path));
    }
}
