using System.Collections;
using Inkshield.Engine.Core;
using Inkshield.Engine.Routines;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// The long-lived part of the level flow, in the "Loading" scene and kept across every later load:
/// the level list, the rate popup, and a full-screen cover that fades in and out around scene changes.
/// </summary>
[Loadable]
public sealed class LoadingController : Component
{
    public const int TargetFrameRate = 60;

    private const float ShowSeconds = 0.25f;
    private const float HideSeconds = 0.1f;
    private const float ChangeSeconds = 0.1f;
    private const float AdPauseSeconds = 0.5f;

    /// <summary>The registered controller; the level list and the rate popup are reached through it.</summary>
    public static LoadingController? instances
    {
        get => Engine.Runtime.Current.Services.Find<LoadingController>();
        set => Engine.Runtime.Current.Services.Set(value);
    }

    /// <summary>The rate popup; it survives scene loads with this controller.</summary>
    public GameObject? puRates;

    /// <summary>The full-screen loading cover.</summary>
    public Image? loading;

    /// <summary>Every level's name, in play order; level i is the template "Levels/Level" + levels[i].</summary>
    public string[] levels = [];

    /// <summary>Covers the screen, then calls <paramref name="showLoadingDone"/>, half a second later when an ad is to follow.</summary>
    public void ShowLoading(Action? showLoadingDone, bool isShowads)
    {
        if (loading == null)
        {
            return;
        }

        loading.GameObject.SetActive(true);
        loading.FadeTo(1f, ShowSeconds).OnComplete(() => StartRoutine(IEShowLoading(showLoadingDone, isShowads)));
    }

    /// <summary>Uncovers the screen; <paramref name="showLoadingDone"/> runs just before the cover goes.</summary>
    public void HideLoading(Action? showLoadingDone)
    {
        if (loading == null)
        {
            return;
        }

        Image cover = loading;
        cover.GameObject.SetActive(true);
        cover.FadeTo(0f, HideSeconds).OnComplete(() =>
        {
            showLoadingDone?.Invoke();
            cover.GameObject.SetActive(false);
        });
    }

    /// <summary>Covers the screen and nothing more; interface events in scene data bind to it.</summary>
    public void ChangScenes()
    {
        if (loading == null)
        {
            return;
        }

        loading.GameObject.SetActive(true);
        loading.FadeTo(1f, ChangeSeconds);
    }

    public IEnumerator IEShowLoading(Action? showLoadingDone, bool isShowAds)
    {
        if (isShowAds)
        {
            yield return new WaitForSeconds(AdPauseSeconds);
        }

        showLoadingDone?.Invoke();
    }

    protected override void Start()
    {
        Scene.KeepAcrossLoads(GameObject);
        if (instances == null)
        {
            instances = this;
        }

        Runtime.Time.TargetFrameRate = TargetFrameRate;
    }
}
