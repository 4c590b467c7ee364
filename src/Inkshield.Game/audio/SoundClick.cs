using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>Makes the button on its object play the click sound on every click.</summary>
[Loadable]
public sealed class SoundClick : Component
{
    // One handler for every button: the sound service's repeat rule drops a second click within 0.05 s.
    private static readonly Action s_click = Click;

    protected override void Start()
    {
        Button? button = GetComponent<Button>();
        if (button == null)
        {
            Runtime.Log.Error($"The click sound on '{Name}' needs a Button on the same object; it plays nothing.");
            return;
        }

        button.AddListener(s_click);
    }

    private static void Click() => SoundController.instances!.PlaySound(SoundController.ButtonSound);
}
