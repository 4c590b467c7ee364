namespace Inkshield.Engine.Services;

/// <summary>How a <see cref="JsonFileStore"/>'s log lines speak of its file, so each owner's lines read as its own.</summary>
/// <param name="Prefix">Starts every line ("remote configuration: "), or "".</param>
/// <param name="NotUsable">Follows the path when the file cannot be the store ("is not a usable store").</param>
/// <param name="AfterSetAside">What the owner does without the file ("the game starts from a fresh store").</param>
/// <param name="AfterFailedSave">What becomes of values a save could not write.</param>
public sealed record JsonFileWording(string Prefix, string NotUsable, string AfterSetAside, string AfterFailedSave);
