using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;

namespace Inkshield.Game.Editor;

/// <summary>
/// The editor's inspector: a panel of the selected piece's few settings, or the level's own with
/// nothing selected (see <see cref="Inspection"/>). Each row shows its value between a − and a +
/// button; a change is one edit of the level, undone as any other. By keys: I moves to the next
/// row (Shift+I to the one before), − and = step the row's value down and up, and Enter on the
/// level's name types a new one (letters, digits, space, − and _; Backspace rubs out; Enter keeps
/// it, Esc leaves the name as it was).
/// </summary>
[Loadable]
public sealed class Inspector : Component
{
    public LevelEditor? editor;

    /// <summary>Where the rows are made, in columns from its top-left corner, in canvas units.</summary>
    public GameObject? rows;

    public Text? title;

    public Vector2 rowSize = new(350, 56);

    public int columns = 3;

    public float fontSize = 24;

    public Color rowColor = new(1f, 1f, 1f, 0.12f);

    public Color focusColor = new(1f, 0.8f, 0.2f, 0.55f);

    private readonly List<Image> _backs = new();
    private readonly List<Text> _values = new();
    private IReadOnlyList<InspectorRow> _rows = [];
    private LevelState? _shown;
    private int _focus = -1;
    private string? _typed;
    private long _heldUntilFrame = -1;

    /// <summary>
    /// Whether the inspector takes the keys this frame (a name being typed, or one just finished):
    /// the editor leaves them alone, so Space types a space and Esc ends the typing, not the editor.
    /// </summary>
    public bool HoldsKeys => _typed is not null || _heldUntilFrame >= Runtime.Time.FrameCount;

    /// <summary>The rows shown now, for tests and the scene's other parts.</summary>
    public IReadOnlyList<InspectorRow> Rows => _rows;

    public int Focus => _focus;

    /// <summary>Steps row <paramref name="row"/>'s value down (−1) or up (+1), as its buttons do.</summary>
    public void Step(int row, int direction)
    {
        if (editor == null || row < 0 || row >= _rows.Count)
        {
            return;
        }

        _focus = row;
        if (_rows[row].IsText)
        {
            BeginTyping();
            return;
        }

        Commit(_rows[row].Step(direction));
    }

    protected override void Update()
    {
        if (editor == null)
        {
            return;
        }

        if (!ReferenceEquals(editor.Document.State, _shown))
        {
            Rebuild();
        }

        Keys(Runtime.Keyboard);
    }

    private void Keys(Keyboard keys)
    {
        bool shift = keys.IsDown(Key.LeftShift) || keys.IsDown(Key.RightShift);
        if (_typed is not null)
        {
            Type(keys, shift);
            return;
        }

        if (keys.IsDown(Key.LeftControl) || keys.IsDown(Key.RightControl) || _rows.Count == 0)
        {
            return;
        }

        if (keys.PressedThisFrame(Key.I))
        {
            _focus = _focus < 0 ? (shift ? _rows.Count - 1 : 0) : ((_focus + (shift ? -1 : 1)) % _rows.Count + _rows.Count) % _rows.Count;
            ShowFocus();
        }

        if (_focus < 0 || _focus >= _rows.Count)
        {
            return;
        }

        if (keys.PressedThisFrame(Key.Minus))
        {
            Step(_focus, -1);
        }
        else if (keys.PressedThisFrame(Key.Equal))
        {
            Step(_focus, 1);
        }
        else if (keys.PressedThisFrame(Key.Enter) && _rows[_focus].IsText)
        {
            BeginTyping();
        }
    }

    private void BeginTyping()
    {
        _typed = _rows[_focus].Value;
        ShowTyped();
    }

    private void Type(Keyboard keys, bool shift)
    {
        if (keys.PressedThisFrame(Key.Enter) || keys.PressedThisFrame(Key.Escape))
        {
            string typed = _typed!;
            _typed = null;
            _heldUntilFrame = Runtime.Time.FrameCount;
            if (keys.PressedThisFrame(Key.Enter) && _focus >= 0 && _focus < _rows.Count)
            {
                Commit(_rows[_focus].Retext(typed));
            }

            // A name refused, or typing left with Esc, shows the name as it stands.
            if (_focus >= 0 && _focus < _values.Count)
            {
                _values[_focus].text = _rows[_focus].Value;
            }

            return;
        }

        if (keys.PressedThisFrame(Key.Backspace) && _typed!.Length > 0)
        {
            _typed = _typed[..^1];
        }

        for (Key key = Key.A; key <= Key.Z; key++)
        {
            if (keys.PressedThisFrame(key))
            {
                _typed += (char)((shift ? 'A' : 'a') + (key - Key.A));
            }
        }

        for (Key key = Key.Digit0; key <= Key.Digit9; key++)
        {
            if (keys.PressedThisFrame(key))
            {
                _typed += (char)('0' + (key - Key.Digit0));
            }
        }

        if (keys.PressedThisFrame(Key.Space))
        {
            _typed += ' ';
        }

        if (keys.PressedThisFrame(Key.Minus))
        {
            _typed += shift ? '_' : '-';
        }

        if (_typed!.Length > PlayerLevelStore.MaxNameLength)
        {
            _typed = _typed[..PlayerLevelStore.MaxNameLength];
        }

        ShowTyped();
    }

    private void Commit(LevelState? next)
    {
        if (next is not null)
        {
            editor!.Document.Change(next);
        }
    }

    private void Rebuild()
    {
        LevelState state = editor!.Document.State;
        bool samePiece = _shown is not null && _shown.Selection.SetEquals(state.Selection);
        _shown = state;
        _rows = Inspection.Of(state, editor.Prefab);
        _focus = samePiece && _focus < _rows.Count ? _focus : -1;

        // A click on the stage while a name is typed leaves the name as it was.
        if (_typed is not null && _focus < 0)
        {
            _typed = null;
            _heldUntilFrame = Runtime.Time.FrameCount;
        }

        if (title != null)
        {
            title.text = _rows.Count == 0 && state.Selection.Count == 1 ? Inspection.Title(state) + ": nothing to set" : Inspection.Title(state);
        }

        if (rows == null)
        {
            return;
        }

        foreach (Transform child in rows.Transform.Children.ToArray())
        {
            Scene.Destroy(child.GameObject);
        }

        _backs.Clear();
        _values.Clear();
        for (int i = 0; i < _rows.Count; i++)
        {
            BuildRow(i, _rows[i]);
        }

        ShowFocus();
    }

    private void BuildRow(int index, InspectorRow row)
    {
        GameObject cell = Scene.CreateObject(row.Label, rows!.Transform);
        int column = index % columns;
        int line = index / columns;
        cell.Transform.LocalPosition = new Vector2((column + 0.5f) * rowSize.X, -(line + 0.5f) * rowSize.Y);
        var back = cell.AddComponent<Image>();
        back.size = rowSize - new Vector2(8, 6);
        back.cornerRadius = 10;
        _backs.Add(back);

        float unit = rowSize.Y - 10;
        float valueWidth = rowSize.X * 0.36f;
        float labelWidth = rowSize.X - valueWidth - 2 * unit - 16;
        float left = -rowSize.X / 2 + 6;
        Label(cell, "Label", row.Label, new Vector2(left + labelWidth / 2, 0), new Vector2(labelWidth, unit), TextAlignment.Left);
        if (row.IsText)
        {
            // A name is typed, not stepped: the whole value is the button that starts the typing.
            float width = valueWidth + 2 * unit + 4;
            GameObject field = Clickable(cell, "Value", new Vector2(left + labelWidth + width / 2, 0), new Vector2(width, unit), "Sprites/button#wide", index, 1);
            _values.Add(Label(field, "Text", row.Value, Vector2.Zero, new Vector2(width - 12, unit), TextAlignment.Center));
            return;
        }

        Sign(Clickable(cell, "Down", new Vector2(left + labelWidth + unit / 2, 0), new Vector2(unit, unit), "Sprites/button#square", index, -1), "-");
        _values.Add(Label(cell, "Value", row.Value, new Vector2(left + labelWidth + unit + valueWidth / 2 + 2, 0), new Vector2(valueWidth, unit), TextAlignment.Center));
        Sign(Clickable(cell, "Up", new Vector2(left + labelWidth + unit + valueWidth + 4 + unit / 2, 0), new Vector2(unit, unit), "Sprites/button#square", index, 1), "+");
    }

    private Text Label(GameObject parent, string name, string text, Vector2 at, Vector2 size, TextAlignment alignment)
    {
        GameObject obj = Scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.size = size;
        label.alignment = alignment;
        label.color = Color.White;
        label.raycastTarget = false;
        return label;
    }

    private GameObject Clickable(GameObject parent, string name, Vector2 at, Vector2 size, string sprite, int row, int direction)
    {
        GameObject obj = Scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        var image = obj.AddComponent<Image>();
        image.sprite = sprite;
        image.size = size;
        var button = obj.AddComponent<Button>();
        button.pressedScale = 1;
        button.AddListener(() => Step(row, direction));
        return obj;
    }

    private void Sign(GameObject button, string sign)
    {
        Text label = Label(button, "Sign", sign, Vector2.Zero, button.GetComponent<Image>()!.size, TextAlignment.Center);
        label.fontSize = fontSize * 1.4f;
    }

    private void ShowFocus()
    {
        for (int i = 0; i < _backs.Count; i++)
        {
            _backs[i].color = i == _focus ? focusColor : rowColor;
        }
    }

    private void ShowTyped()
    {
        if (_focus >= 0 && _focus < _values.Count)
        {
            _values[_focus].text = _typed + "|";
        }
    }
}
