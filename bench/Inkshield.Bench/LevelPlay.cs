using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Game;

namespace Inkshield.Bench;

/// <summary>
/// One attempt at a shipped level, frame by frame: the "Game" scene loaded afresh at the level, and
/// the level's solution fed through the pointer as <c>simulate</c> feeds a stroke (the scene's
/// first frame is time 0). The host runs the frames; this only says what the pointer does before each.
/// </summary>
internal sealed class LevelPlay
{
    private readonly StrokeDriver _stroke;
    private readonly GameController? _controller;
    private readonly LinesDrawer? _drawer;
    private int _frames;

    private LevelPlay(StrokeDriver stroke, GameController? controller, LinesDrawer? drawer)
    {
        _stroke = stroke;
        _controller = controller;
        _drawer = drawer;
    }

    /// <summary>Frames since the stroke was released, counting the frame of the release; 0 before.</summary>
    public int FramesAfterStroke { get; private set; }

    /// <summary>Loads "Game" at <paramref name="level"/> now, between two frames.</summary>
    public static LevelPlay Open(Runtime runtime, ScriptedPointer pointer, ShippedLevel level)
    {
        pointer.Down = false;
        Config.levelIndex = level.Index;
        runtime.LoadSceneNow(GameController.GameScene);
        return new LevelPlay(
            new StrokeDriver(runtime, pointer, level.Solution),
            runtime.Scene.FindObjectOfType<GameController>(),
            runtime.Scene.FindObjectOfType<LinesDrawer>());
    }

    /// <summary>Sets the pointer for the next frame; call once before every frame.</summary>
    public void BeforeFrame()
    {
        _stroke.BeforeFrame(_frames * (double)HeadlessHost.FrameTime);
        _frames++;
        if (_stroke.Finished)
        {
            FramesAfterStroke++;
        }
    }

    /// <summary>
    /// Whether the attempt so far held the play it is measured for: the stroke became the line (the
    /// drawing tool locked itself after it) and the solution won the level (its next-level button
    /// shows). Frames of a stroke that something took instead of the drawing tool, or of a level
    /// lost and reloaded, are not play; <paramref name="why"/> then says which it was.
    /// </summary>
    public bool HeldPlay(out string why)
    {
        if (!EngineObject.IsAlive(_controller) || !EngineObject.IsAlive(_drawer))
        {
            why = "the level's scene was left or reloaded (lost?)";
            return false;
        }

        if (!_drawer.cantDraw)
        {
            why = "the stroke never became a line";
            return false;
        }

        if (!_controller.isGameOver || _controller.btnNextLevel is not { ActiveSelf: true })
        {
            why = _controller.isGameOver ? "the level was decided but not won" : "the level was not decided";
            return false;
        }

        why = "";
        return true;
    }
}
