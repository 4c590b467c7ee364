using Inkshield.Game;

namespace Inkshield.Tests.Game;

/// <summary>A game whose progress cannot be saved plays on and tells the player so, once.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _scratch = Directory.CreateTempSubdirectory("inkshield-notice-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Progress_that_cannot_be_saved_is_told_on_screen_once(bool blocked)
    {
        // A file where the data folder should be: nothing under it can ever be written.
        string blocker = Path.Combine(_scratch, "blocker");
        File.WriteAllText(blocker, "");
        string userDir = blocked ? Path.Combine(blocker, "data") : Path.Combine(_scratch, "data");
        using var game = new GameFixture(userDataDir: userDir);
        game.Launch(1);

        SaveNotice notice = game.Runtime.Scene.FindObjectOfType<SaveNotice>()!;
        Assert.Equal(blocked, notice.Told);
        Assert.Equal(blocked, notice.toast!.Showing);
        Assert.Equal(GameController.GameScene, game.Runtime.Scene.Name);

        game.RunUntil(game.Now + notice.showSeconds + 0.5);
        Assert.False(notice.toast.Showing);

        // Later failures keep the values in memory and do not bring the card back.
        Config.saveLevel = 3;
        game.Frames(2);
        Assert.Equal(3, Config.saveLevel);
        Assert.False(notice.toast.Showing);
    }
}
