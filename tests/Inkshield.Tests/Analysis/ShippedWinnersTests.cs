/*
 * Checks when the key of the shipped winners changes and how Load behaves while another holder has
 * the lock. The constructor lays out a small data folder; the key tests take the key, alter one
 * file and take it again. The loading test holds the lock itself, writes the kept file and then
 * releases the lock.
 */
using System.Text.Json;
using Inkshield.Analysis;
using Inkshield.Engine.Services;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Analysis;

/// <summary>The key the shipped levels' winners are kept under: it must change with anything that changes a winner.</summary>
public sealed class ShippedWinnersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so one case's writes are not seen by the next.
    /// </summary>
    private readonly TemporaryDirectory _data = new();

    public ShippedWinnersTests()
    {
        Write("Levels/LevelDrop.json", """{"objects": [{"name": "Drop"}]}""");
        Write("Prefabs/Rock.json", """{"objects": [{"name": "Rock"}]}""");
        Write("Sounds/tick.wav", "RIFF");
        Write("layers.json", "[]");
    }

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The last row writes back the content the constructor wrote, so the key must follow what a
    /// file holds and not when it was written.
    /// </summary>
    public static TheoryData<string, string, bool> Changes => new()
    {
        { "Levels/LevelDrop.json", """{"objects": [{"name": "Drop", "position": [0, 1]}]}""", true },
        { "Prefabs/Rock.json", """{"objects": [{"name": "Rock", "tag": "Obtances"}]}""", true },
        { "Levels/LevelNew.json", """{"objects": [{"name": "New"}]}""", true },
        { "layers.json", """["Default"]""", true },
        { "Sounds/tick.wav", "RIFF and more", false },
        { "Levels/LevelDrop.json", """{"objects": [{"name": "Drop"}]}""", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_key_changes_with_the_data_that_plays_and_not_with_the_sounds(string file, string content, bool changes)
    {
        string before = ShippedWinners.KeyOf(_data.Path);

        Write(file, content);

        Assert.Equal(changes, ShippedWinners.KeyOf(_data.Path) != before);
    }

    [Fact]
    public void A_file_moved_to_another_name_changes_the_key()
    {
        string before = ShippedWinners.KeyOf(_data.Path);

        // The content stays the same, so only the file's name can alter the key.
        File.Move(_data.File("Levels/LevelDrop.json"), _data.File("Levels/LevelDrip.json"));

        Assert.NotEqual(before, ShippedWinners.KeyOf(_data.Path));
    }

    [Fact]
    public async Task Winners_another_process_is_measuring_are_waited_for_and_then_read_from_the_kept_file()
    {
        using var player = new TemporaryDirectory();
        string cache = player.File("cache");
        Directory.CreateDirectory(cache);
        // Declared outside the using block because the task can finish only after the lock is
        // released at the block's end.
        Task<ShippedWinners> load;
        using (FileStream? measuring = ExclusiveLock.TryTake(Path.Combine(cache, ShippedWinners.LockFileName)))
        {
            Assert.NotNull(measuring);
            load = Task.Run(() => ShippedWinners.Load(_data.Path, cache, jobs: 1));
            await Task.Delay(300);
            Assert.False(load.IsCompleted, "the winners were taken while another process was measuring them");
            // Written while the lock is still held, so the waiting load finds a complete file. The
            // key must match the current data for the file to be accepted.
            File.WriteAllText(Path.Combine(cache, ShippedWinners.FileName), JsonSerializer.Serialize(new
            {
                key = ShippedWinners.KeyOf(_data.Path),
                levels = new[] { new { number = 1, name = "Drop", winners = new[] { "bar-1" } } },
            }));
        }

        // The time limit turns a load that never gets the lock into a failure instead of a hang.
        ShippedWinners.Level level = Assert.Single((await load.WaitAsync(TimeSpan.FromMinutes(1))).Levels);
        Assert.Equal((1, "Drop"), (level.Number, level.Name));
        // This made-up id is written nowhere but in the kept file, so getting it back shows that
        // the winners were read and not measured.
        Assert.Equal(["bar-1"], level.Winners);
    }

    private void Write(string relative, string content)
    {
        string path = _data.File(relative);
        // Creates Levels, Prefabs or Sounds as needed; for layers.json the folder is the root,
        // which already exists, and the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }
}
