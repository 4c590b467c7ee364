using Inkshield.Engine.Core;
using Inkshield.Engine.Input;

namespace Inkshield.Game.Editor;

/// <summary>Put into a test-play's "Game" scene: Esc or F5 goes back to the editor.</summary>
public sealed class EditorReturn : Component
{
    protected override void Update()
    {
        Keyboard keys = Runtime.Keyboard;
        if (keys.PressedThisFrame(Key.Escape) || keys.PressedThisFrame(Key.F5))
        {
            Runtime.LoadScene(EditorSession.EditorScene);
        }
    }
}
