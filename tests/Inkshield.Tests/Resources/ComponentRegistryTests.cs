/*
 * Pins down what a ComponentRegistry accepts and how it answers lookups by short name. Types
 * arrive either one at a time through Register, which throws on a bad or clashing type, or by
 * whole assembly through RegisterAssembly, which passes over unsuitable ones. The nested types in
 * Elsewhere supply the clash and some of the refused cases.
 */
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;

namespace Inkshield.Tests.Resources;

public sealed class ComponentRegistryTests
{
    [Fact]
    public void The_default_registry_holds_the_engines_loadable_components_and_nothing_abstract()
    {
        ComponentRegistry registry = ComponentRegistry.CreateDefault();

        Assert.Same(typeof(Rigidbody2D), registry.Find("Rigidbody2D"));
        Assert.Same(typeof(CircleCollider2D), registry.Find("CircleCollider2D"));
        Assert.Same(typeof(Camera), registry.Find("Camera"));
        Assert.False(registry.Contains("Collider2D"));
        Assert.False(registry.Contains("Component"));
        // ValueProbe is loadable but lives in the test assembly, which the default registry does
        // not include.
        Assert.Null(registry.Find("ValueProbe"));
        // Names must come out in ordinal order, which also lets other tests here compare two
        // registries' names as sequences.
        Assert.Equal(registry.Names.Order(StringComparer.Ordinal), registry.Names);
    }

    [Fact]
    public void Two_types_of_one_name_clash_while_registering_a_type_again_is_harmless()
    {
        var registry = new ComponentRegistry();
        registry.Register(typeof(ValueProbe));
        registry.Register(typeof(ValueProbe));

        // Both types have the short name ValueProbe, so the error must give both full names to
        // tell them apart.
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => registry.Register(typeof(Elsewhere.ValueProbe)));
        Assert.Contains(typeof(ValueProbe).FullName!, e.Message, StringComparison.Ordinal);
        Assert.Contains(typeof(Elsewhere.ValueProbe).FullName!, e.Message, StringComparison.Ordinal);
        // The failed call must leave the first registration in place.
        Assert.Same(typeof(ValueProbe), registry.Find("ValueProbe"));
    }

    [Theory]
    [InlineData(typeof(UnmarkedProbe), "not marked [Loadable]")]
    [InlineData(typeof(File), "not a Component")]
    [InlineData(typeof(Elsewhere.AbstractLoadable), "abstract")]
    [InlineData(typeof(Elsewhere.NeedsArguments), "no public parameterless constructor")]
    [InlineData(typeof(Elsewhere.ReservedMember), "\"type\"")]
    public void Types_files_must_not_reach_are_refused(Type type, string reason)
    {
        var registry = new ComponentRegistry();
        ArgumentException e = Assert.Throws<ArgumentException>(() => registry.Register(type));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // A refusal must leave nothing behind in the registry.
        Assert.Empty(registry.Names);
    }

    [Fact]
    public void Registering_an_assembly_takes_only_marked_concrete_components()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Rigidbody2D).Assembly);
        Assert.Equal(ComponentRegistry.CreateDefault().Names, registry.Names);
        Assert.All(registry.Names, name => Assert.True(registry.Find(name)!.IsDefined(typeof(LoadableAttribute), false)));
    }

    [Fact]
    public void An_assembly_is_looked_through_once_however_many_threads_ask_first()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Rigidbody2D).Assembly);
        // The barrier holds each thread until all eight have arrived, so their first lookups
        // overlap as closely as possible.
        using var go = new Barrier(8);
        var answers = new bool[8];
        Thread[] askers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            go.SignalAndWait();
            // Each thread writes only its own slot, since i is the lambda's parameter and not a
            // shared loop variable.
            answers[i] = registry.Find(nameof(Rigidbody2D)) == typeof(Rigidbody2D) && registry.Contains("CircleCollider2D");
        })).ToArray();
        Array.ForEach(askers, t => t.Start());
        // Joining first ensures that every answer is written before the asserts read them.
        Array.ForEach(askers, t => t.Join());

        Assert.All(answers, Assert.True);
        Assert.Equal(ComponentRegistry.CreateDefault().Names, registry.Names);
    }
}

/// <summary>Types that share a name with, or break a rule of, the loadable test components.</summary>
public static class Elsewhere
{
    [Loadable]
    public sealed class ValueProbe : Component
    {
    }

    /// <summary>
    /// Marked loadable, so being abstract is what gets it refused.
    /// </summary>
    [Loadable]
    public abstract class AbstractLoadable : Component
    {
    }

    /// <summary>
    /// The primary constructor takes an argument, so the compiler adds no parameterless one.
    /// </summary>
    [Loadable]
    public sealed class NeedsArguments(int value) : Component
    {
        public int value = value;
    }

    [Loadable]
    public sealed class ReservedMember : Component
    {
        /// <summary>
        /// The field shares its name with the "type" key that names a component's type in a data
        /// file, so one key would have two meanings.
        /// </summary>
        public string type = "";
    }
}
