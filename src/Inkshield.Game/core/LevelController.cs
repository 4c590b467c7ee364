using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>
/// The root of every level template: the level's rule set, its display name, its check mark and
/// its tutorial overlay. It also carries the static win notification through which the level's
/// characters learn that the level is won.
/// </summary>
[Loadable]
public sealed class LevelController : Component
{
    /// <summary>The level's display name, shown during play.</summary>
    public string levelName = "";

    /// <summary>
    /// Raised when the level declares itself won. It is the running game's and outlives scenes:
    /// subscribers remove themselves when disabled. Handlers added or removed concurrently are
    /// never lost.
    /// </summary>
    public static event Action? winAction
    {
        add => WinNotice.Current.Add(value);
        remove => WinNotice.Current.Remove(value);
    }

    /// <summary>How many handlers <see cref="winAction"/> holds: one per live character, or a scene leaked one.</summary>
    public static int WinActionSubscribers => WinNotice.Current.Handlers?.GetInvocationList().Length ?? 0;

    public GameMode gameMode;

    /// <summary>The check mark flashed on a win.</summary>
    public GameObject? tick;

    /// <summary>The tutorial overlay the first stroke hides; may be absent.</summary>
    public GameObject? tut;

    /// <summary>
    /// Entry point for the level's own content (a wired interface event) to declare the level won:
    /// the characters hear it first, then the game controller decides.
    /// </summary>
    public void Win()
    {
        WinNotice.Current.Handlers?.Invoke();
        GameController? controller = GameController.instances;
        if (controller != null)
        {
            controller.Win();
        }
    }

    /// <summary>Kept for level content wired to it; a level is lost through the game controller.</summary>
    public void Lose()
    {
    }

    /// <summary>
    /// Hides the tutorial overlay for the rest of the level; the drawing tool calls it when a stroke
    /// begins. Presses that a button, the pause or a prompt take leave it showing.
    /// </summary>
    public void HideTutorial()
    {
        if (tut != null && tut.ActiveSelf)
        {
            tut.SetActive(false);
        }
    }

    private sealed class WinNotice
    {
        private Action? _handlers;

        public static WinNotice Current => Engine.Runtime.Current.Services.GetOrAdd(static _ => new WinNotice());

        public Action? Handlers => Volatile.Read(ref _handlers);

        public void Add(Action? handler) => Change(handler, static (all, one) => (Action?)Delegate.Combine(all, one));

        public void Remove(Action? handler) => Change(handler, static (all, one) => (Action?)Delegate.Remove(all, one));

        // Compare and swap, as a field-like event does, so concurrent changes are never lost.
        private void Change(Action? handler, Func<Action?, Action?, Action?> change)
        {
            Action? seen;
            do
            {
                seen = Handlers;
            }
            while (Interlocked.CompareExchange(ref _handlers, change(seen, handler), seen) != seen);
        }
    }
}
