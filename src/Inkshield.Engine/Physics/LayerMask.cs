namespace Inkshield.Engine.Physics;

/// <summary>A set of physics layers, one bit per layer index (0 to 31).</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask None = new(0);
    public static readonly LayerMask Everything = new(-1);

    public bool Contains(int layer) => layer is >= 0 and < LayerTable.MaxLayers && (Value & (1 << layer)) != 0;

    public static LayerMask Of(int layer) => new(1 << layer);

    public LayerMask With(int layer) => new(Value | (1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Value;
}
