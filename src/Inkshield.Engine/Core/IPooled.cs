namespace Inkshield.Engine.Core;

/// <summary>
/// A component that takes part in a template pool (see <see cref="Resources.TemplatePool"/>): it
/// hears when its instance is built into the pool and when it is taken out. A component that does
/// not implement this needs to know nothing of pools: a pooled instance it sits on is, to it, one
/// created when it was taken, and it sees the usual lifecycle from then on.
/// </summary>
/// <remarks>
/// Both hooks run through the callback guard, as every component callback does (see
/// <see cref="Component"/>); a hook that throws costs one error line and the pool goes on.
/// </remarks>
public interface IPooled
{
    /// <summary>
    /// The instance was built into a pool and waits, inactive; none of its lifecycle callbacks has run,
    /// and the fields its template binds are set. Make here, privately, what the first use would
    /// otherwise make in steady play, and take it up then only if it is still what that use would
    /// make: nothing a field or a callback shows may tell the instance apart from a fresh one.
    /// </summary>
    void OnPooled()
    {
    }

    /// <summary>
    /// The instance leaves the pool and takes the newest place in the scene's order, as if created
    /// now, just before it is placed and activated: reset here what a fresh instance would have anew.
    /// </summary>
    void OnTakenFromPool()
    {
    }
}
