namespace Inkshield.Game.Editor;

/// <summary>
/// One setting the inspector shows: its label, its value as a designer reads it, and how it
/// changes: a step down or up (through a choice, or by the setting's own step), or, for a text,
/// a new text. Each change gives the level's next state, or null when it would change nothing.
/// </summary>
public sealed class InspectorRow
{
    private readonly Func<int, LevelState?> _step;
    private readonly Func<string, LevelState?>? _retext;

    public InspectorRow(string label, string value, Func<int, LevelState?> step, Func<string, LevelState?>? retext = null)
    {
        Label = label;
        Value = value;
        _step = step;
        _retext = retext;
    }

    public string Label { get; }

    public string Value { get; }

    /// <summary>Whether the value is a text typed in full (the level's name) rather than stepped.</summary>
    public bool IsText => _retext is not null;

    /// <param name="direction">−1 for the step down (or the choice before), +1 for the step up (or the next).</param>
    public LevelState? Step(int direction) => _step(Math.Sign(direction));

    public LevelState? Retext(string text) => _retext?.Invoke(text);
}
