/*
 * Works out by reflection which callbacks a component type overrides and packs the answer into
 * flags. For looks the type up in a shared cache and runs Compute only when it is missing, so the
 * reflection cost is not paid for each instance.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Core;

/// <summary>Which of <see cref="Component"/>'s callbacks a component type overrides.</summary>
[Flags]
internal enum ComponentCallbacks
{
    /// <summary>
    /// Each flag is a separate bit, so a type overriding Update and Start gets 1 | 4 = 5. Awake,
    /// OnEnable, OnDisable and OnDestroy have no flag.
    /// </summary>
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    Start = 4,
    Contacts = 8,
    Triggers = 16,
    Pointer = 32,
}

/// <summary>
/// Finds the overridden callbacks of a component type once, so the frame visits only the components
/// that do something in a phase.
/// </summary>
internal static class ComponentCallbackTable
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> s_cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute, which is harmless because the result
    /// depends only on the type.
    /// </summary>
    public static ComponentCallbacks For(Type type) => s_cache.GetOrAdd(type, Compute);

    private static ComponentCallbacks Compute(Type type)
    {
        ComponentCallbacks flags = ComponentCallbacks.None;
        if (Overrides(type, "Update"))
        {
            flags |= ComponentCallbacks.Update;
        }

        if (Overrides(type, "FixedUpdate"))
        {
            flags |= ComponentCallbacks.FixedUpdate;
        }

        if (Overrides(type, "Start"))
        {
            flags |= ComponentCallbacks.Start;
        }

        if (Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay"))
        {
            flags |= ComponentCallbacks.Contacts;
        }

        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay"))
        {
            flags |= ComponentCallbacks.Triggers;
        }

        if (Overrides(type, "OnPointerDownOverCollider") || Overrides(type, "OnPointerUpAfterCollider"))
        {
            flags |= ComponentCallbacks.Pointer;
        }

        return flags;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectedAssemblies.Kept)]
    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition belongs to the class that first declared the method. Without an
        // override both sides are Component; with one, inherited or not, they differ. A method
        // that hides the callback with new is its own base definition and does not count.
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
