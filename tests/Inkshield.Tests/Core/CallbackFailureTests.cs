/*
 * Checks that an exception thrown in a component's callback is logged and stops neither the caller
 * nor the rest of the lifecycle. Two Faulty components on one object write to a shared journal,
 * and only the first is told to throw. The journal must therefore read the same whichever callback
 * fails.
 */
using Inkshield.Engine.Core;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class CallbackFailureTests : IDisposable
{
    private static readonly string[] s_lifecycle = ["Awake", "OnEnable", "Start", "OnDisable", "OnDestroy"];

    /// <summary>
    /// With rethrowing off, an exception ends in the world's log, which the tests read, instead of
    /// leaving the call that caused it.
    /// </summary>
    private readonly TestWorld _world = new(rethrow: false);

    public void Dispose() => _world.Dispose();

    /// <summary>Journals its lifecycle and throws from the one callback it is told to fail in, after journaling it.</summary>
    private sealed class Faulty : Component
    {
        public List<string> Journal = null!;
        public string Label = "";
        /// <summary>
        /// Left empty it matches no callback, so the second component never throws.
        /// </summary>
        public string FailIn = "";

        protected internal override void Awake() => Note(nameof(Awake));

        protected internal override void OnEnable() => Note(nameof(OnEnable));

        protected internal override void Start() => Note(nameof(Start));

        protected internal override void OnDisable() => Note(nameof(OnDisable));

        protected internal override void OnDestroy() => Note(nameof(OnDestroy));

        private void Note(string callback)
        {
            // The entry is written before the throw, so a failing callback still leaves its mark
            // and one expected order serves all five cases.
            Journal.Add($"{Label}.{callback}");
            if (callback == FailIn)
            {
                throw new InvalidOperationException($"broken {callback}");
            }
        }
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_throwing_lifecycle_callback_is_logged_and_neither_its_caller_nor_the_lifecycle_stops(string failIn)
    {
        var journal = new List<string>();
        // The object starts inactive so that Awake waits until Journal, Label and FailIn are set;
        // on an active object it would run inside AddComponent.
        GameObject a = _world.Create("A", active: false);
        Faulty first = a.AddComponent<Faulty>();
        (first.Journal, first.Label, first.FailIn) = (journal, "first", failIn);
        Faulty second = a.AddComponent<Faulty>();
        (second.Journal, second.Label) = (journal, "second");

        a.SetActive(true);
        _world.Frames(1);
        a.SetActive(false);
        // The second activation brings only OnEnable again: Awake and Start each happen once in a
        // component's life.
        a.SetActive(true);
        _world.Scene.Destroy(a);

        Assert.Equal(
            [
                "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable",
                "first.Start", "second.Start",
                "first.OnDisable", "second.OnDisable", "first.OnEnable", "second.OnEnable",
                "first.OnDisable", "second.OnDisable", "first.OnDestroy", "second.OnDestroy",
            ],
            journal);
        // The variable still holds the reference, so this relies on the overloaded operator, by
        // which a destroyed object equals null.
        Assert.True(a == null);
        foreach (string callback in s_lifecycle)
        {
            // Checks both ways: the failing callback is in the log, and the other four are not.
            Assert.Equal(callback == failIn, _world.LogText.Contains($"[error] Exception in Faulty.{callback} on 'A'", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_throwing_awake_inside_add_component_still_hands_back_the_component()
    {
        // Being active, the object runs Awake within AddComponent, so the throw comes before the
        // component is returned.
        GameObject a = _world.Create("A");

        Thrower thrower = a.AddComponent<Thrower>();

        Assert.Same(thrower, a.GetComponent<Thrower>());
        Assert.Contains("Exception in Thrower.Awake on 'A'", _world.LogText, StringComparison.Ordinal);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Awake() => throw new InvalidOperationException("broken Awake");
    }
}
