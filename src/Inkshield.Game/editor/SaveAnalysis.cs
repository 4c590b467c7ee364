using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game.Editor;

/// <summary>
/// The editor's strip that tells, after each save, what the analysis found: the level's difficulty,
/// how robust its maker's solution is, and a warning when a harmless line wins it or it plays
/// nearly as a shipped level does. The analysis runs off the frame; the strip says "analysing…"
/// until its answers come, and a later save's answers replace an earlier one's.
/// </summary>
[Loadable]
public sealed class SaveAnalysis : Component
{
    public const string Analysing = "analysing…";

    public Text? label;

    /// <summary>Shown from the first save on; hidden before, and in a runtime without an analysis.</summary>
    public GameObject? panel;

    private LevelAnalysisRun? _run;
    private int _shownStage = -1;

    /// <summary>Starts the analysis of the level just saved to <paramref name="levelFile"/>.</summary>
    public void Begin(string levelFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelFile);
        if (Runtime.Services.Find<ILevelAnalysis>() is not { } analysis)
        {
            return;
        }

        _run = analysis.Analyze(levelFile);
        _shownStage = -1;
        if (panel != null)
        {
            panel.SetActive(true);
        }
    }

    protected override void Awake()
    {
        if (panel != null)
        {
            panel.SetActive(false);
        }

        Runtime.Services.Find<ILevelAnalysis>()?.Prepare();
    }

    // Asks the run's tasks every frame, and lays out a text only when one of them has completed.
    protected override void Update()
    {
        if (_run is not { } run)
        {
            return;
        }

        int stage = (run.Figures.IsCompleted ? 1 : 0) + (run.Likeness.IsCompleted ? 1 : 0);
        if (stage == _shownStage)
        {
            return;
        }

        _shownStage = stage;
        if (label != null)
        {
            label.text = SaveAnalysisText.Of(run);
        }

        if (stage == 2)
        {
            _run = null;
        }
    }
}
