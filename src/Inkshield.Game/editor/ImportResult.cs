namespace Inkshield.Game.Editor;

/// <summary>What became of an imported level: stored under <see cref="Name"/>, or refused for <see cref="Problem"/>.</summary>
public sealed record ImportResult(string? Name, string? Problem)
{
    public static ImportResult Stored(string name) => new(name, null);

    public static ImportResult Refused(string problem) => new(null, problem);
}
