using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Resources;

namespace Inkshield.Game;

/// <summary>
/// What one attempt is worth beyond winning it: the level's par (the length of its shipped
/// solution stroke), the stars a win earns for its ink, the losses in a row that open the way to
/// skipping, and the bought hint that draws the solution as a ghost on every attempt until the
/// level is won. The game controller tells it the verdict.
/// </summary>
[Loadable]
public sealed class LevelScore : Component
{
    public LinesDrawer? drawer;

    /// <summary>The stars of the win screen; may be absent.</summary>
    public WinStars? winStars;

    /// <summary>The ghost path of a bought hint, instantiated at the world origin when shown.</summary>
    public Template? hintGhost;

    private Vector2[] _solution = [];
    private HintGhost? _ghost;

    /// <summary>The ink a three-star win may not beat by more than its margin; 0 when the level has no solution to judge by.</summary>
    public float par { get; private set; }

    /// <summary>The shipped solution stroke, in world coordinates; empty when the level has none.</summary>
    public ReadOnlySpan<Vector2> Solution => _solution;

    /// <summary>The stars the last win earned, 0 before a win.</summary>
    public int earnedStars { get; private set; }

    /// <summary>The last win beat the level's best.</summary>
    public bool isBest { get; private set; }

    /// <summary>The ghost showing now, or null.</summary>
    public HintGhost? Ghost => _ghost;

    /// <summary>The hint can be given: the level has a solution to show.</summary>
    public bool HasHint => _solution.Length >= 2;

    /// <summary>The loss screen offers to skip: the level has been lost enough times in a row.</summary>
    public bool SkipOffered => LevelRecord.LossesInARow(Config.levelIndex) >= LevelRecord.LossesBeforeSkip;

    /// <summary>
    /// The verdict was a win: rates the ink, keeps the best and ends the level's hint, at once, so a
    /// player who quits on the win screen keeps them.
    /// </summary>
    public void OnWin()
    {
        int level = Config.levelIndex;
        float ink = drawer != null ? drawer.inkUsed : 0f;
        earnedStars = StarRating.For(ink, par, LevelRecord.IsHinted(level));
        isBest = LevelRecord.RecordWin(level, earnedStars);
        LevelRecord.SetHinted(level, false);
    }

    /// <summary>Fills in the stars of the win on the win screen, once it shows.</summary>
    public void ShowStars()
    {
        if (winStars != null && earnedStars > 0)
        {
            winStars.Show(earnedStars, isBest);
        }
    }

    /// <summary>The verdict was a loss: one more in a row.</summary>
    public void OnFail() => LevelRecord.CountLoss(Config.levelIndex);

    /// <summary>Gives the hint for this level: it shows now and on every attempt until the level is won.</summary>
    public void GrantHint()
    {
        if (!HasHint)
        {
            return;
        }

        LevelRecord.SetHinted(Config.levelIndex, true);
        LogEvent? analytics = LogEvent.instance;
        if (analytics != null)
        {
            analytics!.Hint_Used(Config.levelIndex);
        }

        ShowGhost();
    }

    protected override void Awake() => LoadSolution();

    protected override void Start()
    {
        if (LevelRecord.IsHinted(Config.levelIndex))
        {
            ShowGhost();
        }
    }

    private void ShowGhost()
    {
        if (_ghost != null || hintGhost == null)
        {
            return;
        }

        _ghost = hintGhost.Instantiate(Scene, Vector2.Zero, 0f).GetComponent<HintGhost>();
        if (_ghost != null)
        {
            _ghost.Trace(_solution);
        }
    }

    // A level played in another's place (a level file tried headless) has only the solution it was
    // given, if any, and a level without a solution file is simply not rated; a damaged one is a
    // content fault.
    private void LoadSolution()
    {
        LoadingController? loading = LoadingController.instances;
        int index = Config.levelIndex;
        if (LevelTemplates.IsReplaced(index))
        {
            if (LevelTemplates.SolutionInPlaceOf(index) is { } given)
            {
                _solution = [.. given.Points];
                par = StrokePath.Length(_solution);
            }

            return;
        }

        if (loading == null || (uint)index >= (uint)loading.levels.Length || Runtime.Options.Resources is not { } resources)
        {
            return;
        }

        string name = loading.levels[index];
        string path;
        try
        {
            path = SolutionFile.PathOf(resources.Root, name);
        }
        catch (FormatException)
        {
            // A name that leads out of the data folder builds no level either; that load says so.
            return;
        }

        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            SolutionFile solution = SolutionFile.Load(path, SolutionFile.ShownPathOf(name));
            _solution = [.. solution.Solution.Points];
            par = StrokePath.Length(_solution);
        }
        catch (FormatException e)
        {
            Runtime.Log.Error($"{e.Message} Level {index + 1} plays without stars or a hint.");
        }
    }
}
