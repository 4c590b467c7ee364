/*
 * Opens the game window at the level editor by running the ordinary launch and then diverting it.
 * Run checks the level file and hands PlayCommand.OpenWindow an opening action, which calls Open
 * once there is a runtime. Open prepares the editor session, subscribes to scene loads and only
 * then begins the launch, so the first scene the launch chooses can be replaced by the editor.
 */
using Inkshield.Cli;
using Inkshield.Engine;
using Inkshield.Game.Editor;

namespace Inkshield.Commands;

public sealed class EditCommand : ICommand
{
    private static readonly string[] s_valueOptions = ["--data-dir", "--level-file"];
    private static readonly string[] s_flags = ["--fullscreen", "--verbose"];

    public string Name => "edit";

    public string Summary => "open the level editor (the \"Editor\" scene)";

    public string Usage => """
        usage: inkshield edit [--level-file FILE] [--data-dir DIR] [--fullscreen] [--verbose]

        Opens the game window at the level editor, after the launch has started the game's
        services as it does for play.

          --level-file F  the level template to edit; Save (Ctrl+S) writes it back to F. Without
                          it the editor opens a fresh level and saves it among the player's levels
                          (<data dir>/levels/<name>.json)
          --data-dir DIR  the player data folder, as for play
          --fullscreen    start borderless on the whole screen
          --verbose       show every log line on stderr

        In the editor: drag a piece from the palette onto the stage; click to select (Shift adds),
        drag on empty stage to select by a box, drag to move on the 0.1 m grid (Alt: freely),
        arrows nudge, Q/E turn by 15 degrees, W/S grow and shrink, Ctrl+D duplicates, Del deletes,
        Ctrl+Z undoes, Ctrl+Shift+Z or Ctrl+Y redoes, Space or F5 test-plays the level (Esc in
        the level comes back), Esc goes back to the Menu. Every save is measured as
        inkshield analyze --level-file measures it: its difficulty, the robustness of the winning
        line and warnings (a harmless line wins, a shipped level plays nearly the same) show under
        the inspector.
        Exit codes as for play; a level file that does not exist is exit 2.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var reader = new ArgumentReader(Name, args, s_valueOptions, s_flags);
        string? levelFile = reader.String("--level-file");
        if (levelFile is not null && !File.Exists(levelFile))
        {
            throw new UsageException($"edit: level file '{levelFile}' does not exist");
        }

        return PlayCommand.OpenWindow(Name, reader, runtime => Open(runtime, levelFile), stderr);
    }

    /// <summary>Starts the launch as play does, then goes to the editor in place of the scene the launch chose.</summary>
    internal static void Open(Runtime runtime, string? levelFile)
    {
        // The session is given its file before any scene loads, since the launch itself may end in
        // the editor scene; a null file means a fresh level.
        EditorSession.Open(runtime, levelFile);
        // The handler stays subscribed for as long as the window runs, so this flag limits it to
        // one redirection. Without it, a later change of scene, such as a test-play or going back
        // to the Menu, would be thrown back to the editor.
        bool redirected = false;
        runtime.SceneLoaded += name =>
        {
            // The launch scene has to run its course, because it starts the services; the next
            // scene is the one to replace.
            if (!redirected && name != GameLaunch.FirstScene)
            {
                redirected = true;
                if (name != EditorSession.EditorScene)
                {
                    runtime.LoadScene(EditorSession.EditorScene);
                }
            }
        };
        PlayCommand.BeginOrRefuse(runtime, level: null);
    }
}
