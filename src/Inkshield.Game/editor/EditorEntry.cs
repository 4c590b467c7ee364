using Inkshield.Engine.Core;

namespace Inkshield.Game.Editor;

/// <summary>The Menu's way into the editor: its "Create" button opens the "Editor" scene on a fresh level.</summary>
[Loadable]
public sealed class EditorEntry : Component
{
    public void Open()
    {
        EditorSession.Open(Runtime, null);
        Runtime.LoadScene(EditorSession.EditorScene);
    }
}
