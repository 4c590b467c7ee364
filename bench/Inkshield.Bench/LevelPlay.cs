using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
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
    private int _frames;

    private LevelPlay(StrokeDriver stroke)
    {
        _stroke = stroke;
    }

    /// <summary>Frames since the stroke was released, counting the frame of the release; 0 before.</summary>
    public int FramesAfterStroke { get; private set; }

    /// <summary>Loads "Game" at <paramref name="level"/> now, between two frames.</summary>
    public static LevelPlay Open(Runtime runtime, ScriptedPointer pointer, ShippedLevel level)
    {
        pointer.Down = false;
        Config.levelIndex = level.Index;
        runtime.LoadSceneNow(GameController.GameScene);
        return new LevelPlay(new StrokeDriver(runtime, pointer, level.Solution));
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
}
