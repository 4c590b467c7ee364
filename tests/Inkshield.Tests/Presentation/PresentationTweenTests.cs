/*
 * Runs a fade on an image and a zoom on a camera side by side in a test world, stepping its time
 * to just before, past and well after their shared half-second end.
 */
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Tweens;
using Inkshield.Engine.UI;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class PresentationTweenTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void FadeTo_and_SizeTo_reach_their_targets_and_complete_once()
    {
        Canvas canvas = _world.Create("Canvas").AddComponent<Canvas>();
        Image image = _world.Create("Veil", canvas.GameObject).AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Camera camera = _world.Create("Camera").AddComponent<Camera>();
        camera.orthographicSize = 8f;
        int faded = 0;
        int zoomed = 0;

        image.FadeTo(0.25f, 0.5f).OnComplete(() => faded++);
        camera.SizeTo(6f, 0.5f).SetEase(Ease.Linear).OnComplete(() => zoomed++);

        // Halfway: the fade's default ease (out-quad) has gone three quarters of the way, the
        // linear zoom exactly half.
        _world.Seconds(0.25);
        // Out-quad at half time gives 1 - 0.5 * 0.5 = 0.75, so opacity falls by 0.75 of the 0.75
        // between 1 and 0.25, to 0.4375.
        Assert.Equal(1f - (0.75f * 0.75f), image.opacity, 1e-4f);
        Assert.Equal(7f, camera.orthographicSize, 1e-4f);
        Assert.Equal(0, faded + zoomed);

        _world.Seconds(0.3);
        // The clock is now at 0.55, past the end: alpha rests on its target without overshoot, and
        // red, green and blue are untouched.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.color);
        Assert.Equal(6f, camera.orthographicSize);

        // A further second would expose a callback that fires again or a finished tween that stays
        // registered.
        _world.Seconds(1);
        Assert.Equal(1, faded);
        Assert.Equal(1, zoomed);
        Assert.Equal(0, _world.Runtime.Tweens.Count);
    }
}
