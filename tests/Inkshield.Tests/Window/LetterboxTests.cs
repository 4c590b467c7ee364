/*
 * Checks the letterbox arithmetic on plain numbers, with no window open. Fit places a 540 × 960
 * picture in a window, then WindowToScreen and ScreenToWindow carry points between the two. Window
 * y runs down from the top and screen y up from the bottom, so the mapping flips y as well as
 * shifting and scaling.
 */
using System.Numerics;
using Inkshield.Backends.Raylib;

namespace Inkshield.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the picture's own shape: no bars
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(900, 600, 281.25, 0, 337.5, 600)] // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller: bars above and below
    [InlineData(1920, 1080, 656.25, 0, 607.5, 1080)]
    public void The_picture_fills_the_most_it_can_centred(float windowWidth, float windowHeight, float x, float y, float width, float height)
    {
        Letterbox box = Letterbox.Fit(windowWidth, windowHeight, 540, 960);

        Assert.Equal(x, box.X, 0.01f);
        Assert.Equal(y, box.Y, 0.01f);
        Assert.Equal(width, box.Width, 0.01f);
        Assert.Equal(height, box.Height, 0.01f);
    }

    [Theory]
    [InlineData(281.25f, 600f, 0f, 0f)] // bottom-left corner of the picture
    [InlineData(618.75f, 0f, 540f, 960f)] // top-right
    [InlineData(450f, 300f, 270f, 480f)] // centre
    [InlineData(100f, 300f, -290f, 480f)] // on a bar: outside the picture
    public void Window_points_map_to_screen_pixels_from_the_bottom_left_and_back(float windowX, float windowY, float screenX, float screenY)
    {
        // The scale is 600 / 960 = 0.625 and the left bar is 281.25 wide, so window x 100 gives
        // (100 - 281.25) / 0.625 = -290. Points on a bar are not clamped, which lets them map
        // back.
        Letterbox box = Letterbox.Fit(900, 600, 540, 960);

        Vector2 screen = box.WindowToScreen(new Vector2(windowX, windowY), 540, 960);
        Assert.Equal(screenX, screen.X, 0.01f);
        Assert.Equal(screenY, screen.Y, 0.01f);

        Vector2 back = box.ScreenToWindow(screen, 540, 960);
        Assert.Equal(windowX, back.X, 0.01f);
        Assert.Equal(windowY, back.Y, 0.01f);
    }

    [Fact]
    public void A_minimised_window_has_an_empty_letterbox_and_maps_everything_to_the_origin()
    {
        Letterbox box = Letterbox.Fit(0, 0, 540, 960);

        Assert.Equal(0f, box.Width);
        // A zero-sized box has no scale to divide by, so the result must be the origin, not NaN or
        // infinity.
        Assert.Equal(Vector2.Zero, box.WindowToScreen(new Vector2(10, 10), 540, 960));
    }
}
