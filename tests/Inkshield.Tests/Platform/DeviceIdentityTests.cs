/*
 * Pins down how a device id is derived: the machine's own id is read from the first usable file,
 * or from a fallback, and hashed together with the app id. The tests cover the hash by itself, the
 * whole path on the running machine, and the choice of file using temporary files.
 */
using Inkshield.Platform;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Platform;

public sealed class DeviceIdentityTests : IDisposable
{
    private const string MachineId = "0123456789abcdef0123456789abcdef";

    private readonly TemporaryDirectory _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
    }

    /// <summary>
    /// The expected hashes are fixed text, so any change to the hashed string, such as another
    /// separator, fails here. Such a change would give every existing device a new id.
    /// </summary>
    [Theory]
    [InlineData(AppIdentity.ApplicationId, "3da7161e185d0d013aa3c1a7ce4c769cc14d3d84addcd44f1fd8a7be92676f02")]
    [InlineData("other.app", "0fcff82451d5de1deb0ece2e93437e77dc8b0c8363be9d11fdf36ad9cee6f7e8")]
    public void The_id_is_the_sha256_of_the_app_id_a_colon_and_the_machine_id_in_lower_hex(string appId, string expected)
    {
        Assert.Equal(expected, DeviceIdentity.Derive(appId, MachineId));
    }

    [Fact]
    public void This_machines_id_is_64_hex_digits_stable_per_app_and_never_the_raw_machine_id()
    {
        // These paths, their order and the fallback must match what GetUniqueId uses, or the
        // comparison with Derive below fails.
        string raw = DeviceIdentity.ReadMachineId(["/etc/machine-id", "/var/lib/dbus/machine-id"], () => Environment.MachineName);
        string game = DeviceIdentity.GetUniqueId(AppIdentity.ApplicationId);

        Assert.Matches("^[0-9a-f]{64}$", game);
        Assert.Equal(game, DeviceIdentity.GetUniqueId(AppIdentity.ApplicationId));
        Assert.Equal(DeviceIdentity.Derive(AppIdentity.ApplicationId, raw), game);
        Assert.NotEqual(game, DeviceIdentity.GetUniqueId("dev.inkshield.other"));
        Assert.DoesNotContain(raw, game, StringComparison.OrdinalIgnoreCase);
        // The app id is an input of the hash, so changing it changes the device ids too.
        Assert.Equal("dev.inkshield.game", AppIdentity.ApplicationId);
    }

    /// <summary>
    /// White space around an id is trimmed, and a file with nothing else in it counts as holding
    /// none, so the search moves on.
    /// </summary>
    public static TheoryData<string?, string?, string> MachineIdFiles => new()
    {
        // first file, second file (null: absent), the id read
        { MachineId + "\n", "fedcba98765432100123456789abcdef", MachineId },
        { null, "fedcba98765432100123456789abcdef\n", "fedcba98765432100123456789abcdef" },
        { " \n", "fedcba98765432100123456789abcdef", "fedcba98765432100123456789abcdef" },
        { null, null, "fallback-name" },
        { "", "\n", "fallback-name" },
    };

    [Theory]
    [MemberData(nameof(MachineIdFiles))]
    public void The_machine_id_comes_from_the_first_file_that_holds_one_else_the_fallback(string? first, string? second, string expected)
    {
        string firstPath = _dir.File("machine-id");
        string secondPath = _dir.File("dbus-machine-id");
        // Null leaves the file missing, which is a different case from an empty file.
        if (first is not null)
        {
            File.WriteAllText(firstPath, first);
        }

        if (second is not null)
        {
            File.WriteAllText(secondPath, second);
        }

        Assert.Equal(expected, DeviceIdentity.ReadMachineId([firstPath, secondPath], () => "fallback-name"));
    }
}
