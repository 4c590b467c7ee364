using Inkshield.Engine;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Input;
using Inkshield.Engine.UI;

namespace Inkshield.Simulation;

/// <summary>
/// Presses one of the level scene's buttons the way a player would: once the verdict allows it and
/// the button is shown, the scripted pointer goes down over it and comes up on the next frame.
/// </summary>
public sealed class ButtonPresser
{
    /// <summary>The object names the level scene gives its buttons, by the name the command line uses.</summary>
    public static readonly IReadOnlyDictionary<string, string> ButtonObjects = new Dictionary<string, string>
    {
        ["next"] = "ButtonNext",
        ["restart"] = "ButtonRestart",
        ["menu"] = "ButtonMenu",
    };

    private readonly Runtime _runtime;
    private readonly ScriptedPointer _pointer;
    private readonly string _which;
    private readonly string _objectName;
    private readonly List<Button> _buttons = new();
    private bool _verdictSeen;
    private bool _down;

    public ButtonPresser(Runtime runtime, ScriptedPointer pointer, string which)
    {
        _runtime = runtime;
        _pointer = pointer;
        _which = which;
        _objectName = ButtonObjects[which];
    }

    public bool Pressed { get; private set; }

    public void BeforeFrame()
    {
        if (Pressed)
        {
            return;
        }

        if (_down)
        {
            _pointer.Down = false;
            Pressed = true;
            return;
        }

        if (!_verdictSeen && !VerdictAllowsPress())
        {
            return;
        }

        _verdictSeen = true;
        Button? button = FindShownButton();
        if (button is null)
        {
            return;
        }

        Canvas? canvas = button.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return;
        }

        _pointer.Position = canvas.CanvasToScreenPoint(canvas.Transform.InverseTransformPoint(button.Transform.Position));
        _pointer.Down = true;
        _down = true;
    }

    private bool VerdictAllowsPress()
    {
        foreach (TraceEvent e in _runtime.Trace.Events)
        {
            if (e.Kind == "verdict")
            {
                // Next appears only after a win; restart and menu are there right after any verdict.
                return _which != "next" || e.Name == "win";
            }
        }

        return false;
    }

    private Button? FindShownButton()
    {
        _buttons.Clear();
        _runtime.Scene.FindObjectsOfType(_buttons);
        foreach (Button b in _buttons)
        {
            if (b.interactable && b.GameObject.Name == _objectName)
            {
                return b;
            }
        }

        return null;
    }
}
