namespace Inkshield.Engine.Physics;

/// <summary>A record a <see cref="RecordTable{T}"/> can hand out again: reset forgets everything it held.</summary>
internal interface IWorldRecord
{
    void Reset();
}
