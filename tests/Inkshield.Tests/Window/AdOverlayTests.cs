/*
 * Puts a banner and an interstitial from the ad network into the shared raylib window and judges
 * them by captured pixels. The test copies the ad templates and sprites into the window's data,
 * shows a bare stage, then fills both ads by running frames on the host. A picture taken before
 * the card opens serves as the reference, both for the dimming while the card is up and for the
 * stage coming back after it closes.
 */
using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Inkshield.Platform;
using Inkshield.Platform.Ads;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Tests.Window;

/// <summary>
/// The ad network's overlays in the real window: the banner along the bottom edge, and a
/// full-screen card over a dimmed game with its close button where the pointer finds it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdOverlayTests
{
    /// <summary>
    /// Used both for the camera's background and for the expected stage pixel, so the two stay
    /// equal.
    /// </summary>
    private const string Background = "#203050";

    private readonly WindowFixture _window;

    public AdOverlayTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void The_banner_runs_along_the_bottom_and_a_card_covers_the_dimmed_game_until_closed()
    {
        // The ads draw as the game's own interface templates and sprites.
        foreach (string file in new[] { "Prefabs/AdBanner.json", "Prefabs/AdCard.json", "Sprites/ads.json" })
        {
            _window.WriteData(file, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", file)));
        }

        _window.Show("AdStage", BuildStage);
        _window.Run(host =>
        {
            Runtime runtime = host.Runtime;
            AdNetwork ads = runtime.Ads;
            BannerView banner = Filled(host, () => ads.CreateBanner("house/banner", AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom));
            InterstitialAd card = Filled(host, () => ads.CreateInterstitial("house/card"));
            try
            {
                CanvasRect strip = banner.Strip(runtime.Screen.Width, runtime.Screen.Height);
                host.RunFrame();
                // The card is loaded but not yet shown, so this picture holds the banner over an
                // undimmed stage.
                Picture plain = Capture(host);
                Expect(plain, new Vector2(strip.Max.X - 3, strip.Center.Y), banner.Creative!.Background, "the banner's far end");
                // Screen y grows upwards, so Max.Y is the banner's top edge and six pixels beyond
                // it lies the stage.
                Expect(plain, new Vector2(270, strip.Max.Y + 6), Color.TryParse(Background, out Color bg) ? bg : default, "the stage above the banner");

                card.Show();
                host.RunFrame();
                host.RunFrame();

                // Once its texts are encoded, a card that stays up costs the drawing nothing.
                host.RunFrame();
                Assert.Equal(0, host.Draws.LastAllocatedBytes);
                Picture covered = Capture(host);
                CanvasRect face = CardPiece(runtime, "Face");
                Expect(covered, new Vector2(face.Min.X + 30, face.Center.Y), card.Creative!.Background, "the card");
                Expect(covered, CardPiece(runtime, "Close").Center, Color.White, "the cross of the close button");
                (int R, int G, int B) dimmed = covered.At(10, 480);
                (int R, int G, int B) stage = plain.At(10, 480);
                // The stage colour's channels sum to 32 + 48 + 80 = 160, so the dimmed pixel has
                // to sum to less than 96.
                Assert.True(dimmed.R + dimmed.G + dimmed.B < (stage.R + stage.G + stage.B) * 3 / 5, $"the game around the card is dimmed: {stage} became {dimmed}");

                ads.CloseOverlay();
                host.RunFrame();
                Assert.True(Picture.Near(Capture(host).At(10, 480), stage, 6), "the game is uncovered once the card is closed");
            }
            finally
            {
                // The window is shared by every window test: leave nothing of the ads on it.
                ads.CloseOverlay();
                banner.Destroy();
                card.Destroy();
                // The removals need a frame of their own to reach the picture, also when an
                // assertion above has failed.
                host.RunFrame();
            }
        });
    }

    /// <summary>
    /// Makes an ad, asks for a load and runs frames until the ad leaves the Loading state, for at
    /// most 40 frames. An attempt that does not fill is followed by a fresh ad from the delegate,
    /// so up to 20 × 40 = 800 frames can pass before it throws.
    /// </summary>
    private static T Filled<T>(Backends.Raylib.RaylibHost host, Func<T> create) where T : Ad
    {
        // The network fills most loads, not all: ask again until one fills.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            T ad = create();
            // A further kind of ad needs a case here, since without one nothing asks for its load.
            switch (ad)
            {
                case BannerView b:
                    b.LoadAd(new AdRequest());
                    break;
                case InterstitialAd i:
                    i.LoadAd(new AdRequest());
                    break;
            }

            for (int frame = 0; frame < 40 && ad.State == AdState.Loading; frame++)
            {
                host.RunFrame();
            }

            // A load that was refused, or is still Loading after 40 frames, falls through to the
            // next attempt.
            if (ad.IsLoaded())
            {
                return ad;
            }
        }

        throw new InvalidOperationException("No load filled in 20 attempts.");
    }

    /// <summary>The screen rectangle of the ad card's piece named <paramref name="piece"/>.</summary>
    private static CanvasRect CardPiece(Runtime runtime, string piece)
    {
        GameObject card = runtime.Scene.Find("AdCard") ?? throw new InvalidOperationException("No ad card in the scene.");
        Canvas canvas = card.GetComponent<Canvas>()!;
        CanvasRect rect = canvas.RectOf(card.FindChild(piece)!.GetComponent<Graphic>()!);
        // RectOf answers in canvas units, while pixels are read in screen units, so both corners
        // are converted.
        return new CanvasRect(canvas.CanvasToScreenPoint(rect.Min), canvas.CanvasToScreenPoint(rect.Max));
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so w and h are set by the capture before they
    /// are passed on.
    /// </summary>
    private static Picture Capture(Backends.Raylib.RaylibHost host) => new(host.CapturePixels(out int w, out int h), w, h);

    /// <summary>
    /// Scales the colour's 0..1 channels to 0..255 and compares them with the pixel, allowing a
    /// difference of 16. The position is cut to whole pixels, so 12.9 reads pixel 12.
    /// </summary>
    private static void Expect(Picture picture, Vector2 at, Color colour, string place)
    {
        (int R, int G, int B) expected = ((int)MathF.Round(colour.R * 255), (int)MathF.Round(colour.G * 255), (int)MathF.Round(colour.B * 255));
        (int R, int G, int B) actual = picture.At((int)at.X, (int)at.Y);
        Assert.True(Picture.Near(actual, expected, 16), $"{place}: expected {expected} at {at}, found {actual}.");
    }

    private static void BuildStage(Scene scene)
    {
        GameObject camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        Camera view = camera.AddComponent<Camera>();
        view.orthographic = true;
        view.orthographicSize = 8;
        Color.TryParse(Background, out view.background);
    }
}
