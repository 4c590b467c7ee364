using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>
/// A window of the interface that opens over the rest (settings, a prompt, a pause menu): buttons
/// wired in scene data call <see cref="Open"/> and <see cref="Close"/>, and a panel whose object is
/// activated any other way counts as opened all the same. With <see cref="pausesTime"/> the game's
/// scaled time stands still while it is open.
/// </summary>
[Loadable]
public sealed class Panel : Component
{
    private static long s_openings;

    /// <summary>Freeze scaled time while open, so play waits behind the panel.</summary>
    public bool pausesTime;

    /// <summary>The button that Enter presses while this panel is on top, if any: the panel's yes.</summary>
    public Button? defaultButton;

    /// <summary>Rises with every opening of any panel: the panel opened last is the one on top.</summary>
    public long OpenOrder { get; private set; }

    public bool IsOpen => IsActiveAndEnabled;

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    /// <summary>The open panel of <paramref name="scene"/> opened last, or null; <paramref name="scratch"/> is reused.</summary>
    public static Panel? FindTopmostOpen(Scene scene, List<Panel> scratch)
    {
        scratch.Clear();
        scene.FindObjectsOfType(scratch);
        Panel? top = null;
        foreach (Panel panel in scratch)
        {
            if (top is null || panel.OpenOrder > top.OpenOrder)
            {
                top = panel;
            }
        }

        scratch.Clear();
        return top;
    }

    protected internal override void OnEnable()
    {
        OpenOrder = Interlocked.Increment(ref s_openings);
        if (pausesTime)
        {
            Runtime.Time.Pauses.Hold(this);
        }
    }

    // Also when the panel's scene unloads, so no pause outlives the scene that held it.
    protected internal override void OnDisable() => Runtime.Time.Pauses.Release(this);
}
