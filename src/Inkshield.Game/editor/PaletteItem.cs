using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game.Editor;

/// <summary>A cell of the editor's palette: pressing it picks up its piece, to be dropped on the stage.</summary>
public sealed class PaletteItem : Component, IPointerDownHandler
{
    public LevelEditor? editor;

    public int index;

    public void OnPointerDown() => editor?.BeginPlacing(index);
}
