using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Engine.Backends.Headless;

public sealed class HeadlessHostOptions
{
    /// <summary>The packaged content folder.</summary>
    public required string DataRoot { get; init; }

    /// <summary>The player data folder (store, log file).</summary>
    public required string UserDataDir { get; init; }

    public ulong Seed { get; init; } = 1;

    public required ComponentRegistry Registry { get; init; }

    /// <summary>Plugs services into the runtime before its first scene; see <see cref="RuntimeOptions.AttachServices"/>.</summary>
    public Action<Runtime>? AttachServices { get; init; }

    /// <summary>By default a log written to <see cref="LogFileName"/> and nothing on the console.</summary>
    public Logger? Log { get; init; }

    /// <summary>The default log's file in the player data folder; null writes none.</summary>
    public string? LogFileName { get; init; }
}
