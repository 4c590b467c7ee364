using System.Numerics;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game.Editor;

/// <summary>
/// Put into a test-play's "Game" scene: Esc or F5 goes back to the editor, and the attempt's
/// stroke is taken down as a stroke file plays it (one point a frame from its press, in seconds
/// since the scene's first frame), to be the level's solution when it wins and its miss when it
/// does not.
/// </summary>
public sealed class EditorReturn : Component
{
    private readonly List<Vector2> _points = new();
    private double _sceneStart = -1;
    private double _strokeStart;
    private bool _drawing;
    private bool _reported;

    protected override void Update()
    {
        double now = Runtime.Time.UnscaledTimeSinceStart;
        if (_sceneStart < 0)
        {
            _sceneStart = now;
        }

        Record(now);
        Report();
        Keyboard keys = Runtime.Keyboard;
        if (keys.PressedThisFrame(Key.Escape) || keys.PressedThisFrame(Key.F5))
        {
            Runtime.LoadScene(EditorSession.EditorScene);
        }
    }

    private void Record(double now)
    {
        Pointer pointer = Runtime.Pointer;
        Camera? camera = Scene.FindObjectOfType<Camera>();
        if (camera == null || (_points.Count > 0 && !_drawing))
        {
            return;
        }

        if (pointer.PressedThisFrame && !Runtime.EventSystem.IsPointerOverUI(pointer.Position))
        {
            _drawing = true;
            _strokeStart = now - _sceneStart;
        }

        if (_drawing && pointer.IsHeld)
        {
            _points.Add(camera.ScreenToWorldPoint(pointer.Position));
        }
        else if (_drawing)
        {
            _drawing = false;
        }
    }

    private void Report()
    {
        GameController? controller = GameController.instances;
        if (_reported || controller == null || !controller.isGameOver || _points.Count < 2 || _drawing)
        {
            return;
        }

        _reported = true;
        EditorSession.Of(Runtime).RecordAttempt(new Stroke(Math.Round(_strokeStart, 3), _points.ToArray()), controller.IsWon);
    }
}
