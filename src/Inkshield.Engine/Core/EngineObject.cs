using System.Diagnostics.CodeAnalysis;

namespace Inkshield.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components.
/// </summary>
/// <remarks>
/// This is the one place where the rule "a destroyed object reads as absent" lives. A reference that
/// points at a destroyed object compares equal to <c>null</c> through <c>==</c> and <c>!=</c>, so a
/// single-instance field left over from an unloaded scene reads as empty. The C# operators that do not
/// go through <c>==</c> (<c>is null</c>, <c>?.</c>, <c>??</c>) see the raw reference: use
/// <see cref="IsAlive"/> (or <c>== null</c>) wherever a destroyed object may be held.
/// </remarks>
public abstract class EngineObject
{
    /// <summary>True once <see cref="Scene.Destroy"/> (or the end of its scene) has taken the object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// The object's place in its scene's order (lookups, frame callbacks): taken from the scene's
    /// counter when the object joins it, and again when it is moved to the newest place.
    /// </summary>
    internal long SceneOrder { get; set; }

    /// <summary>True when <paramref name="obj"/> refers to an object that has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = IsAlive(a);
        bool aliveB = IsAlive(b);
        if (!aliveA || !aliveB)
        {
            return aliveA == aliveB;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => base.GetHashCode();
}
