namespace Inkshield.Game;

/// <summary>
/// The run's services the controller calls: found once, when it wakes. They live in "Loading" for
/// the whole run, so they are registered before any attempt starts; each reads as absent where a
/// scene built without "Loading" plays the level, or once it is gone.
/// </summary>
public sealed partial class GameController
{
    private SoundController? _sound;
    private LoadingController? _loading;
    private AdsController? _ads;
    private LogEvent? _analytics;

    private SoundController? Sound => _sound != null ? _sound : null;

    private LoadingController? Loading => _loading != null ? _loading : null;

    private AdsController? Ads => _ads != null ? _ads : null;

    private LogEvent? Analytics => _analytics != null ? _analytics : null;

    private void FindServices()
    {
        _sound = SoundController.instances;
        _loading = LoadingController.instances;
        _ads = AdsController.instances;
        _analytics = LogEvent.instance;
    }

    private void PlaySound(string name) => Sound?.PlaySound(name);
}
