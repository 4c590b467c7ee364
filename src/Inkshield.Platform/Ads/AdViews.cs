using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Resources;

namespace Inkshield.Platform.Ads;

/// <summary>
/// What the ad network shows a player, as ordinary interface: the banner strip, the full-screen
/// card and the inspector, each an instance of its template in <c>data/Prefabs/</c>, made once per
/// runtime the first time it is needed, kept across scene loads and hidden while not in use, so
/// the scene's objects stay as many from one ad to the next.
/// </summary>
/// <remarks>
/// A runtime with no player at it (<see cref="RuntimeOptions.Unattended"/>) or without the
/// templates gets none of them: nobody would see them. Its full-screen ads take the pointer all the
/// same and close by themselves or through <see cref="AdNetwork.CloseOverlay"/>.
/// </remarks>
internal sealed class AdViews
{
    private readonly AdNetwork _ads;
    private readonly Runtime _runtime;
    private readonly ResourceStore? _resources;
    private AdBannerStrip? _banner;
    private AdCardView? _card;
    private AdInspectorView? _inspector;
    private bool _failed;

    public AdViews(AdNetwork ads, Runtime runtime)
    {
        _ads = ads;
        _runtime = runtime;
        _resources = runtime.Options.Unattended ? null : runtime.Options.Resources;
    }

    /// <summary>A card or the inspector is on screen as interface, its dim taking every press its buttons do not.</summary>
    public bool CoverUp => (_card?.IsUp ?? false) || (_inspector?.IsUp ?? false);

    /// <summary>Brings what is on screen in line with the network; on the main thread, first in every frame.</summary>
    public void Sync()
    {
        if (_resources is not null && !_failed)
        {
            MakeWhatIsNeeded();
        }

        _banner?.Sync();
        _card?.Sync();
        _inspector?.Sync();
    }

    private void MakeWhatIsNeeded()
    {
        if (_banner is null && _ads.VisibleBanner is not null)
        {
            _banner = Make(AdBannerStrip.TemplatePath, root => new AdBannerStrip(root, _ads, _runtime));
        }

        if (_card is null && _ads.OnScreen is not null)
        {
            _card = Make(AdCardView.TemplatePath, root => new AdCardView(root, _ads));
        }

        if (_inspector is null && _ads.IsInspectorOpen)
        {
            _inspector = Make(AdInspectorView.TemplatePath, root => new AdInspectorView(root, _ads));
        }
    }

    private T? Make<T>(string path, Func<GameObject, T> view)
        where T : class
    {
        GameObject? root = null;
        try
        {
            root = _resources!.LoadTemplate(path).Instantiate(_runtime.Scene);
            _runtime.Scene.KeepAcrossLoads(root);
            return view(root);
        }
        catch (Exception e) when (e is TemplateException or InvalidOperationException)
        {
            // One line, once: the ads go on without a picture, as in a runtime nobody watches.
            _failed = true;
            if (root is not null)
            {
                _runtime.Scene.Destroy(root);
            }

            _runtime.Log.Error($"{path}: the ads cannot be shown ({e.Message}).");
            return null;
        }
    }
}
