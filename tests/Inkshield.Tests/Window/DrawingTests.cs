/*
 * Draws one scene of sprites, lines, a particle and canvas items, and compares the captured pixels
 * with positions worked out by hand. The tests get their picture from Capture, which builds it on
 * first use and keeps it in a static field for the cases that follow. The numbers in the tests are
 * tied to Build, so moving or resizing a shape there means working out its samples again. World
 * shapes map at 60 pixels a metre, canvas shapes at half a pixel a unit, and screen y grows
 * upwards.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Tests.Window;

/// <summary>
/// One scene of known shapes, drawn once in the real window and captured; each case checks a pixel
/// where the geometry says a colour must be. The stage camera shows 8 m above and below the origin
/// on a 540 × 960 screen: 60 pixels a metre, world (0, 0) at screen (270, 480).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DrawingTests
{
    private const string Background = "#203050";

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the picture is static to outlive
    /// them, and the gate keeps it from being built twice.
    /// </summary>
    private static readonly Lock s_gate = new();
    private static Picture? s_picture;

    private readonly WindowFixture _window;

    public DrawingTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// The disc at world (-2, 4) with radius 1 is centred on (150, 720) and ends at x = 210, so 222
    /// shows background. The block is one metre high around the same row and ends at y = 750, so
    /// 760 lies above it. The panel at canvas (540, 300) is centred on screen (270, 150).
    /// </summary>
    [WindowTheory]
    [InlineData("disc centre", 150, 720, "#e04040")]
    [InlineData("outside the disc", 222, 720, Background)]
    [InlineData("block centre", 390, 720, "#40c040")]
    [InlineData("above the block", 390, 760, Background)]
    [InlineData("flipped arrow, on its mirrored side", 348, 540, "#f0d020")]
    [InlineData("flipped arrow, where it would point unflipped", 432, 540, Background)]
    [InlineData("higher order over the later sprite", 150, 540, "#3060f0")]
    [InlineData("lower order under it, beyond the disc", 150 + 50, 540, "#c03030")]
    [InlineData("line, over its middle", 270, 360, "#808080")]
    [InlineData("line, beside it", 270, 385, Background)]
    [InlineData("particle", 60, 180, "#a040f0")]
    [InlineData("local-space line, on its arm where its object moved it", 100, 270, "#e0e040")]
    [InlineData("line bend, outside, within the round join", 53, 263, "#e0e040")]
    [InlineData("line bend, outside, where a square corner would be", 49, 259, Background)]
    [InlineData("panel inside", 180, 150, "#ffffff")]
    [InlineData("panel's rounded corner cut away", 172, 122, Background)]
    [InlineData("tinted sprite", 450, 180, "#ff8000")]
    [InlineData("masked child, inside its mask", 450, 430, "#e0208a")]
    [InlineData("masked child, above its mask's top edge", 450, 475, Background)]
    [InlineData("masked child, left of its mask", 400, 430, Background)]
    public void Shapes_land_where_their_geometry_says(string place, int x, int y, string expected)
    {
        Picture picture = Capture();
        (int R, int G, int B) actual = picture.At(x, y);
        Assert.True(Picture.Near(actual, Picture.Hex(expected), 24), $"{place}: expected {expected} at ({x}, {y}), found {actual}.");
    }

    [WindowFact]
    public void Edges_are_smoothed_without_multisampling()
    {
        // Across the disc's edge on a row where the edge falls inside a pixel (the middle row's edge
        // lies on a pixel boundary), the boundary pixel blends disc and background.
        Picture picture = Capture();
        (int R, int G, int B) disc = Picture.Hex("#e04040");
        (int R, int G, int B) background = Picture.Hex(Background);
        int blended = 0;
        // Row 760 lies 40 pixels above the disc's centre, where half the chord is √(60² − 40²) ≈
        // 44.7. The edge is therefore near x = 194.7, well inside the scanned columns.
        for (int x = 180; x <= 205; x++)
        {
            (int R, int G, int B) p = picture.At(x, 760);
            if (!Picture.Near(p, disc, 10) && !Picture.Near(p, background, 10))
            {
                blended++;
            }
        }

        // No blended pixel would mean a hard edge, and more than three a blurred one.
        Assert.InRange(blended, 1, 3);
    }

    [WindowFact]
    public void A_diagonal_edge_is_shaded_on_every_row_it_crosses()
    {
        // The flipped arrow's upper edge runs from (330, 540) to (390, 570), two pixels across per
        // row: a stair-stepped edge would go straight from background to arrow on some rows.
        Picture picture = Capture();
        (int R, int G, int B) arrow = Picture.Hex("#f0d020");
        (int R, int G, int B) background = Picture.Hex(Background);
        // The rows stop four pixels short of both ends of the edge, so each of them crosses its
        // slanting part.
        for (int y = 544; y <= 566; y++)
        {
            int blended = 0;
            for (int x = 326; x <= 392; x++)
            {
                (int R, int G, int B) p = picture.At(x, y);
                if (!Picture.Near(p, arrow, 10) && !Picture.Near(p, background, 10))
                {
                    blended++;
                }
            }

            Assert.InRange(blended, 1, 3);
        }
    }

    [WindowFact]
    public void A_thin_diagonal_line_covers_every_column_alike()
    {
        // The white line two pixels wide from (300, 30) to (420, 108): summed over each column, its
        // share of the pixels stays about the same, where an aliased one jumps between whole pixels.
        Picture picture = Capture();
        int background = Picture.Hex(Background).R;
        double least = double.MaxValue;
        double most = 0;
        int shaded = 0;
        // The columns stay ten pixels clear of the line's ends, where coverage tapers off.
        for (int x = 310; x <= 410; x++)
        {
            double sum = 0;
            for (int y = 20; y <= 118; y++)
            {
                // Red alone is enough: the background's 32 gives 0, white's 255 gives 1, and 144
                // gives about 0.5.
                double share = (picture.At(x, y).R - background) / (255.0 - background);
                sum += share;
                shaded += share is > 0.08 and < 0.92 ? 1 : 0;
            }

            least = Math.Min(least, sum);
            most = Math.Max(most, sum);
        }

        // The line is 0.03 × 60 = 1.8 pixels wide, which on a slope of 78 in 120 makes about 2.15
        // pixels a column. Columns that jump between two and three whole pixels would have a ratio
        // of 1.5 and fail.
        Assert.True(least > 1.2 && most / least < 1.35, $"column coverage runs from {least:0.00} to {most:0.00} pixels");
        // Columns 310 to 410 are 101, so this asks for one partly covered pixel a column on
        // average.
        Assert.True(shaded >= 101, $"only {shaded} pixels between line and background along 101 columns");
    }

    [WindowFact]
    public void A_label_draws_dark_glyphs_inside_its_panel_only()
    {
        Picture picture = Capture();

        // Text is drawn from the font's atlas alone: no glyph keeps a picture of its own in main memory.
        Assert.Equal(0, _window.Run(host => host.FontGlyphImages));
        int insideDark = 0;
        int outsideDark = 0;
        // The panel covers 170..370 × 120..180. The scan goes 20 pixels past its sides and 10 past
        // its top and bottom, to catch glyphs that spill out.
        for (int y = 110; y <= 190; y++)
        {
            for (int x = 150; x <= 390; x++)
            {
                (int r, int g, int b) = picture.At(x, y);
                // The background's channels sum to 160, so bare stage does not count as dark.
                bool dark = r + g + b < 120;
                // This is the panel less a rim of about five pixels, so a glyph that touches the
                // rim already counts as outside.
                bool inPanel = x is > 175 and < 365 && y is > 125 and < 175;
                if (dark && inPanel)
                {
                    insideDark++;
                }
                else if (dark)
                {
                    outsideDark++;
                }
            }
        }

        Assert.True(insideDark > 150, $"only {insideDark} dark pixels of text in the panel");
        Assert.Equal(0, outsideDark);
    }

    private Picture Capture()
    {
        lock (s_gate)
        {
            if (s_picture is null)
            {
                // The sprites are registered before Show because Build refers to them by name.
                _window.AddSprite("Sprites/test-disc", """{ "shapes": [ { "type": "circle", "center": [0, 0], "radius": 1, "color": "#ffffff" } ] }""");
                _window.AddSprite("Sprites/test-block", """{ "shapes": [ { "type": "rect", "center": [0, 0], "size": [2, 1], "color": "#40c040" } ] }""");
                _window.AddSprite("Sprites/test-arrow", """{ "shapes": [ { "type": "polygon", "points": [[0, 0.5], [1, 0], [0, -0.5]], "color": "#f0d020" } ] }""");
                _window.Show("Drawing", Build, frames: 3);
                s_picture = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));
            }

            return s_picture;
        }
    }

    private static void Build(Scene scene)
    {
        GameObject camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        Camera view = camera.AddComponent<Camera>();
        view.orthographicSize = 8f;
        Color.TryParse(Background, out view.background);

        Sprite(scene, "Disc", "Sprites/test-disc", new Vector2(-2f, 4f), Hex("#e04040"), 0);
        Sprite(scene, "Block", "Sprites/test-block", new Vector2(2f, 4f), Color.White, 0);
        // Flipped, the tip points left, from x = 2 to x = 1. The arrow then covers screen columns
        // 330 to 390, and the sample at 432 would be yellow only if the flip were ignored.
        Sprite(scene, "Arrow", "Sprites/test-arrow", new Vector2(2f, 1f), Color.White, 0).flipX = true;

        // Made first but ordered higher: it must cover the block made after it.
        Sprite(scene, "Cover", "Sprites/test-disc", new Vector2(-2f, 1f), Hex("#3060f0"), 5).Transform.LocalScale = new Vector2(0.5f, 0.5f);
        // This disc has a radius of 90 pixels and the cover over it 30, both around (150, 540), so
        // the sample 50 pixels to the right sees this one alone.
        Sprite(scene, "Under", "Sprites/test-disc", new Vector2(-2f, 1f), Hex("#c03030"), 2).Transform.LocalScale = new Vector2(1.5f, 1.5f);

        // Tinting multiplies the sprite's own white.
        Sprite(scene, "Tinted", "Sprites/test-disc", new Vector2(3f, -5f), Hex("#ff8000"), 0).Transform.LocalScale = new Vector2(0.4f, 0.4f);

        LineRenderer line = scene.CreateObject("Line").AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = line.endWidth = 0.4f;
        line.colorGradient = new Gradient(new GradientKey(Color.White, 0f), new GradientKey(Color.Black, 1f));
        // The middle point is halfway along the fade from white to black, hence #808080 at (270,
        // 360). Half the width is 12 pixels, so the sample 25 pixels higher misses the line.
        line.SetPositions([new Vector2(-3f, -2f), new Vector2(0f, -2f), new Vector2(3f, -2f)]);

        // Thin and diagonal, over the bare background: (0.5, -7.5) to (2.5, -6.2), 0.03 m wide.
        LineRenderer thin = scene.CreateObject("Thin").AddComponent<LineRenderer>();
        thin.useWorldSpace = true;
        thin.startWidth = thin.endWidth = 0.03f;
        thin.colorGradient = Gradient.Solid(Color.White);
        thin.SetPositions([new Vector2(0.5f, -7.5f), new Vector2(2.5f, -6.2f)]);

        // An L in the object's own space: down, then right, bending at the object's position.
        GameObject bend = scene.CreateObject("Bend");
        bend.Transform.Position = new Vector2(-3.5f, -3.5f);
        LineRenderer corner = bend.AddComponent<LineRenderer>();
        corner.startWidth = corner.endWidth = 0.4f;
        corner.colorGradient = Gradient.Solid(Hex("#e0e040"));
        // The bend lies at screen (60, 270) and half the width is 12 pixels. The sample (53, 263)
        // is 9.9 pixels away, within the round join, while (49, 259) is 15.6 away, where only a
        // square corner would reach.
        corner.SetPositions([new Vector2(0f, 1f), Vector2.Zero, new Vector2(1f, 0f)]);

        GameObject spark = scene.CreateObject("Spark");
        spark.Transform.Position = new Vector2(-3.5f, -5f);
        ParticleSystem particles = spark.AddComponent<ParticleSystem>();
        // One particle without speed and with a life of 100 seconds is still at screen (60, 180)
        // when the picture is taken.
        particles.burstCount = 1;
        particles.startSpeed = 0f;
        particles.startSize = 1f;
        particles.startLifetime = 100f;
        particles.duration = 100f;
        particles.startColor = Hex("#a040f0");

        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject panel = scene.CreateObject("Panel", canvas.Transform);
        panel.Transform.LocalPosition = new Vector2(540f, 300f);
        Image image = panel.AddComponent<Image>();
        image.size = new Vector2(400f, 120f);
        // The radius is half the height, so the ends are half circles of 30 pixels. The sample
        // (172, 122) lies 39.6 pixels from the left one's centre at (200, 150) and shows the
        // stage.
        image.cornerRadius = 60f;
        GameObject label = scene.CreateObject("Label", panel.Transform);
        Text text = label.AddComponent<Text>();
        text.text = "HELLO";
        text.fontSize = 64f;
        text.size = new Vector2(360f, 100f);
        text.color = Color.Black;

        // An invisible mask over screen 410..490 × 400..460, and a child twice its size under it.
        GameObject mask = scene.CreateObject("Mask", canvas.Transform);
        mask.Transform.LocalPosition = new Vector2(900f, 860f);
        Image window = mask.AddComponent<Image>();
        window.size = new Vector2(160f, 120f);
        window.color = Color.White.WithAlpha(0f);
        mask.AddComponent<RectMask>();
        GameObject masked = scene.CreateObject("Masked", mask.Transform);
        Image big = masked.AddComponent<Image>();
        // Unmasked, the child would cover screen 375..525 × 355..505, so the samples at (450, 475)
        // and (400, 430) show background only if the mask cuts it.
        big.size = new Vector2(300f, 300f);
        big.color = Hex("#e0208a");
    }

    /// <summary>
    /// Hands back the renderer, so that a caller can flip it or scale its object in the same
    /// statement.
    /// </summary>
    private static SpriteRenderer Sprite(Scene scene, string name, string sprite, Vector2 at, Color tint, int order)
    {
        GameObject obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = tint;
        renderer.order = order;
        return renderer;
    }

    private static Color Hex(string hex)
    {
        Color.TryParse(hex, out Color color);
        return color;
    }
}
