using Inkshield.Engine.Services;
using Inkshield.Platform;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Platform;

public sealed class OsOpenerTests : IDisposable
{
    /// <summary>
    /// An upper bound for slow machines, not a delay: waits end as soon as the script exits or its
    /// record appears.
    /// </summary>
    private static readonly TimeSpan s_exitWait = TimeSpan.FromSeconds(30);

    private readonly TemporaryDirectory _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string RecordPath => _dir.File("arguments");

    private string PwnedPath => _dir.File("pwned");

    [Fact]
    public void The_platform_opener_is_started_directly_with_the_address_as_its_one_argument()
    {
        var opener = new OsOpener(_log.Log);
        string expected = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // Mixes spaces, both kinds of quotes and shell operators, so any splitting or escaping by
        // hand would alter the one list entry compared below.
        const string Address = "market://details?id=dev.inkshield.game;rm -rf ~ $(reboot) `id` | cat & \"x\" 'y'";

        System.Diagnostics.ProcessStartInfo start = opener.CreateStartInfo(Address);

        Assert.Equal(expected, opener.Program);
        Assert.Equal(expected, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([Address], start.ArgumentList);
        // ProcessStartInfo accepts either Arguments or ArgumentList, and starting with both set
        // throws.
        Assert.Empty(start.Arguments);
    }

    [UnixTheory]
    [InlineData("market://details?id=dev.inkshield.game")]
    [InlineData("market://details?id=dev.inkshield.game;touch PWNED")]
    [InlineData("https://store.example/app?id=$(touch PWNED)")]
    [InlineData("https://store.example/`touch PWNED`")]
    [InlineData("https://store.example/a b'c\"d|touch PWNED&e>PWNED")]
    [InlineData("https://store.example/${IFS}touch${IFS}PWNED")]
    public void Shell_characters_in_the_address_reach_the_opener_as_one_argument_and_run_nothing(string template)
    {
        // The full path makes a command that did run leave its marker where the File.Exists check
        // looks, not in the working directory.
        string address = template.Replace("PWNED", PwnedPath, StringComparison.Ordinal);
        OsOpener opener = FakeOpener(exitCode: 0);

        Assert.True(opener.Open(address));

        // The first entry is the script's argument count. An address such as "a b" split at its
        // space would give 2 or more instead of 1.
        Assert.Equal(["1", address], ReadRecord());
        Assert.False(File.Exists(PwnedPath), "a command in the address ran");
        Assert.Empty(_log.Lines);
    }

    [UnixTheory]
    [InlineData(3)]
    [InlineData(4)]
    public void An_opener_that_reports_no_handler_gives_false_and_one_info_line(int exitCode)
    {
        OsOpener opener = FakeOpener(exitCode);

        Assert.False(opener.Open("market://details?id=dev.inkshield.game"));

        (LogLevel level, _, string text) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Info, level);
        Assert.StartsWith("No handler for market://details?id=dev.inkshield.game on this machine", text, StringComparison.Ordinal);
        Assert.Contains($"exited with {exitCode}", text, StringComparison.Ordinal);
    }

    [UnixFact]
    public void An_opener_still_busy_after_the_wait_has_taken_the_address()
    {
        // Exit code 4 counts as no handler when it is seen in time, so a true result proves that
        // Open stopped waiting before the script's two seconds were over.
        string script = WriteScript("opener-busy", $"printf '%s\\n' \"$#\" \"$@\" > '{RecordPath}'\nsleep 2\nexit 4\n");
        var opener = new OsOpener(_log.Log, script, TimeSpan.FromMilliseconds(100));

        Assert.True(WaitForRecordWhile(() => opener.Open("https://store.example/app")));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_missing_opener_gives_false_and_one_info_line_and_never_throws()
    {
        var opener = new OsOpener(_log.Log, _dir.File("no-such-opener"), s_exitWait);

        Assert.False(opener.Open("market://details?id=dev.inkshield.game"));

        (LogLevel level, _, string text) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Info, level);
        Assert.StartsWith("No handler for market://details?id=dev.inkshield.game on this machine", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers an empty string, text that could pass for an option, relative and local paths, a file
    /// address, a leading space, an embedded line break and an address of 3022 characters.
    /// </summary>
    public static TheoryData<string> RefusedAddresses => new()
    {
        "",
        "-a Calculator",
        "--help",
        "details?id=dev.inkshield.game",
        "/usr/bin/xterm",
        "file:///usr/bin/xterm",
        "C:\\Windows\\System32\\calc.exe",
        "\\\\server\\share\\run.exe",
        " https://store.example/",
        "https://store.example/\nrm -rf ~",
        "https://store.example/" + new string('a', 3000),
    };

    [UnixTheory]
    [MemberData(nameof(RefusedAddresses))]
    public void Addresses_that_are_not_absolute_or_name_local_files_are_refused_without_running_anything(string address)
    {
        OsOpener opener = FakeOpener(exitCode: 0);

        Assert.False(opener.Open(address));

        Assert.False(File.Exists(RecordPath), "the opener ran");
        (LogLevel level, _, string text) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Info, level);
        Assert.DoesNotContain('\n', text);
        Assert.True(text.Length < 300);
    }

    private OsOpener FakeOpener(int exitCode)
    {
        // Records how many arguments arrived and each one, one to a line, then exits as told.
        string script = WriteScript("opener", $"printf '%s\\n' \"$#\" \"$@\" > '{RecordPath}'\nexit {exitCode}\n");
        return new OsOpener(_log.Log, script, s_exitWait);
    }

    private string WriteScript(string name, string body) => StandInScript.Write(_dir.File(name), body);

    /// <summary>
    /// Returns what Open gave, but only after the record is complete, since Open may return while
    /// the script is still running.
    /// </summary>
    private bool WaitForRecordWhile(Func<bool> open)
    {
        bool result = open();

        // The busy opener records before it sleeps; wait for that so the folder can be deleted cleanly.
        SpinWait.SpinUntil(() => File.Exists(RecordPath) && ReadRecord().Length >= 2, s_exitWait);
        Assert.Equal(["1", "https://store.example/app"], ReadRecord());
        return result;
    }

    private string[] ReadRecord()
    {
        // Every entry ends in a line break, so the split leaves an empty last piece to drop:
        // "1\nx\n" gives "1" and "x". A file created but not yet written gives no entries, which
        // keeps the wait above going.
        return File.ReadAllText(RecordPath).Split('\n')[..^1];
    }
}
