namespace Inkshield.Platform.Ads;

/// <summary>
/// Tells subscribers when the app goes to the background or comes back. The network raises it on its
/// worker thread, fed by the window being minimised
/// or hidden and restored, and by its own full-screen ads.
/// </summary>
public sealed class AppStateNotifier
{
    public event Action<AppState>? AppStateChanged;

    internal void Raise(AppState state) => AppStateChanged?.Invoke(state);
}
