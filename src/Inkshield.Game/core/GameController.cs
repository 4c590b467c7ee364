using System.Globalization;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// Runs one attempt at one level: builds the level from its template, fills the labels, lifts the
/// cover, counts the start, and when the stroke ends runs the check that the level's
/// <see cref="GameMode"/> selects. The "Game" scene is loaded afresh for every attempt, so one
/// controller lives for one attempt and its one-shot flags are never cleared.
/// </summary>
/// <remarks>How an attempt is won or lost and left is in GameController.Outcome.cs.</remarks>
[Loadable]
public sealed partial class GameController : Component
{
    public const string GameScene = "Game";
    public const string MenuScene = "Menu";

    private const float OpeningFadeSeconds = 0.4f;

    private readonly List<ILevelObstacle> _obstacles = new();
    private readonly List<ILevelCharacter> _characters = new();
    private readonly List<ILevelSpider> _spiders = new();

    /// <summary>The registered controller of the attempt being played.</summary>
    public static GameController? instances
    {
        get => Engine.Runtime.Current.Services.Find<GameController>();
        set => Engine.Runtime.Current.Services.Set(value);
    }

    public ParticleSystem? vfxComplete;

    public GameObject? btnNextLevel;

    public Text? txtCountDown;

    public LevelController? levelController;

    /// <summary>The level has been decided; set once by <see cref="Win"/> or <see cref="Fail"/>.</summary>
    public bool isGameOver;

    public Image? splash;

    /// <summary>The camera's heat-distortion effect; a water level switches it off.</summary>
    public ImageEffect_Varnel_Heatwave? imageEffect;

    public Text? txtLevelIndex;

    public Text? txtLevelName;

    public Text? txtWinLevelName;

    public GameObject? btnHint;

    public bool isRestart;

    public bool isNextLevel;

    /// <summary>The hint button's handler: offers the level's solution for a rewarded ad.</summary>
    public void Hint()
    {
        if (!isGameOver && hintOffer != null)
        {
            hintOffer.Open();
        }
    }

    /// <summary>Starts the level's rule check; the drawing tool calls it once, when the line becomes solid.</summary>
    public void CheckMode()
    {
        if (levelController == null)
        {
            return;
        }

        switch (levelController.gameMode)
        {
            case GameMode.Rescue:
                ReleaseObstacles();
                ReleaseCharacters();
                ReleaseSpiders();
                StartRoutine(CheckRescue());
                break;
            case GameMode.Water:
                if (imageEffect != null)
                {
                    imageEffect.Enabled = false;
                }

                StartRoutine(IECheckWater());
                break;
            case GameMode.Bouble:
                ReleaseObstacles();
                StartRoutine(IECheckDone());
                break;
            case GameMode.ActivePlayer:
                Scene.FindObjectOfType<ILevelCharacter>()?.ActivePlayer();
                StartRoutine(CheckRescue());
                break;
            case GameMode.Couple:
                ReleaseCharacters();
                StartRoutine(IECheckDone());
                break;
            case GameMode.Destroy:
            case GameMode.Rabit:
                StartRoutine(IEOfferTryAgainWhenStill());
                break;
        }
    }

    protected override void Awake()
    {
        if (instances == null)
        {
            instances = this;
        }

        FindServices();
    }

    protected override void Start()
    {
        if (!BuildLevel())
        {
            return;
        }

        string levelNumber = "Level " + (Config.levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (splash != null)
        {
            splash.GameObject.SetActive(true);
        }

        SetText(txtLevelIndex, levelNumber);
        SetText(txtWinLevelName, CompleteText(Config.levelIndex));
        SetText(txtLevelName, levelController != null ? levelController.levelName : "");
        SetText(txtWinLevelTitle, levelController != null ? levelController.levelName : "");
        if (splash != null)
        {
            Image cover = splash;
            cover.FadeTo(0f, OpeningFadeSeconds).OnComplete(() => cover.GameObject.SetActive(false));
        }

        CountLevelStart();
        Analytics?.Level_Play(Config.levelIndex);
        AdsController.ShowHeldAppOpenAd(this);
    }

    /// <summary>
    /// Instantiates the level at <see cref="Config.levelIndex"/>. A list entry without a template
    /// (or an index outside the list) is a content fault: it is reported in one line and the player
    /// is taken to the level grid rather than left on an empty stage.
    /// </summary>
    private bool BuildLevel()
    {
        LoadingController? loading = Loading;
        string[] levels = loading != null ? loading.levels : [];
        int index = Config.levelIndex;
        if ((uint)index >= (uint)levels.Length)
        {
            Runtime.Log.Error($"Level {index + 1} is not in the level list ({levels.Length} levels); opening \"{MenuScene}\".");
            Runtime.LoadScene(MenuScene);
            return false;
        }

        Template template;
        try
        {
            template = LevelTemplates.Load(Runtime, index, levels[index]);
        }
        catch (TemplateException e)
        {
            Runtime.Log.Error($"Cannot start level {index + 1} \"{levels[index]}\": {e.Message}; opening \"{MenuScene}\".");
            Runtime.LoadScene(MenuScene);
            return false;
        }

        GameObject root = template.Instantiate(Scene);
        levelController = root.GetComponent<LevelController>();
        if (levelController == null)
        {
            Runtime.Log.Error($"{template.Path}: its first object carries no LevelController, so the level has no rule set.");
        }

        return true;
    }

    private void LoseOnCharacters()
    {
        if (isGameOver)
        {
            return;
        }

        _characters.Clear();
        Scene.FindObjectsOfType(_characters);
        foreach (ILevelCharacter character in _characters)
        {
            character.SetLose();
        }

        _characters.Clear();
    }

    private void ReleaseObstacles()
    {
        _obstacles.Clear();
        Scene.FindObjectsOfType(_obstacles);
        foreach (ILevelObstacle obstacle in _obstacles)
        {
            obstacle.ActiveObtanes();
        }

        _obstacles.Clear();
    }

    private void ReleaseCharacters()
    {
        _characters.Clear();
        Scene.FindObjectsOfType(_characters);
        foreach (ILevelCharacter character in _characters)
        {
            character.ActivePlayer();
        }

        _characters.Clear();
    }

    private void ReleaseSpiders()
    {
        _spiders.Clear();
        Scene.FindObjectsOfType(_spiders);
        foreach (ILevelSpider spider in _spiders)
        {
            spider.Move();
        }

        _spiders.Clear();
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
