using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;

namespace Inkshield.Game.Editor;

/// <summary>
/// Put into a <see cref="LevelTrial"/>'s "Game" scene: Esc or F5 goes back to the scene the try
/// came from (the editor, "My levels"), and once the attempt is decided the stroke that became its
/// line, as the drawing tool kept it, is taken down to be the level's solution when it won and its
/// miss when it did not.
/// </summary>
public sealed class EditorReturn : Component
{
    /// <summary>The level label of a try, which plays in level 1's place but is no campaign level.</summary>
    public const string LevelText = "My level";

    /// <summary>What the win ribbon says above the name of the level tried.</summary>
    public const string CompleteText = "Level complete!";

    private LinesDrawer? _drawer;
    private bool _reported;

    // Runs after the game controller's own start, which labelled the level by its number.
    protected override void Start()
    {
        _drawer = Scene.FindObjectOfType<LinesDrawer>();
        if (GameController.instances is { } controller)
        {
            if (controller.txtLevelIndex != null)
            {
                controller.txtLevelIndex.text = LevelText;
            }

            if (controller.txtWinLevelName != null)
            {
                controller.txtWinLevelName.text = CompleteText;
            }
        }
    }

    protected override void Update()
    {
        Report();
        Keyboard keys = Runtime.Keyboard;
        if (keys.PressedThisFrame(Key.Escape) || keys.PressedThisFrame(Key.F5))
        {
            Runtime.LoadScene(LevelTrial.Current(Runtime)?.ReturnScene ?? EditorSession.EditorScene);
        }
    }

    private void Report()
    {
        GameController? controller = GameController.instances;
        if (_reported || controller == null || !controller.isGameOver || _drawer == null || _drawer.FallenStroke is not Stroke stroke)
        {
            return;
        }

        _reported = true;
        LevelTrial.Current(Runtime)?.RecordAttempt(stroke, controller.IsWon);
    }
}
