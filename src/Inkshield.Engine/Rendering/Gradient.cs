namespace Inkshield.Engine.Rendering;

/// <summary>
/// A colour that varies along a 0..1 parameter, given by keys of colour and position; between two
/// keys the colour is blended linearly, beyond the first or last key it holds that key's colour.
/// In files: <c>{"keys": [["#ff0000", 0.0], ["#0000ff", 1.0]]}</c>.
/// </summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        _keys = keys.Length == 0 ? [new GradientKey(Color.White, 0f)] : (GradientKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static Gradient Solid(Color color) => new(new GradientKey(color, 0f));

    public IReadOnlyList<GradientKey> Keys => _keys;

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (int i = 1; i < _keys.Length; i++)
        {
            GradientKey next = _keys[i];
            if (t <= next.Time)
            {
                GradientKey prev = _keys[i - 1];
                float span = next.Time - prev.Time;
                return span <= 0f ? next.Color : Color.Lerp(prev.Color, next.Color, (t - prev.Time) / span);
            }
        }

        return _keys[^1].Color;
    }
}

public readonly record struct GradientKey(Color Color, float Time);
