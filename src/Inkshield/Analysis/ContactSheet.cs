using System.Numerics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Rendering.Raster;

namespace Inkshield.Analysis;

/// <summary>
/// One picture of every analysed level: its colliders, and its candidate strokes over them where
/// they were drawn, green for wins and red for losses (grey: undecided; refused ones are left out),
/// so a designer sees at a glance where a level can be won; the shipped solution is drawn in blue
/// over them. Each cell is headed by the level's number.
/// </summary>
public static class ContactSheet
{
    public const int Columns = 6;

    // The stage, 9 m by 16 m, at 15 pixels a metre: a quarter of the default window.
    private const float PixelsPerMetre = 15f;
    private const float StageWidth = 9f;
    private const float StageHeight = 16f;
    private const int CellWidth = (int)(StageWidth * PixelsPerMetre);
    private const int CellHeight = (int)(StageHeight * PixelsPerMetre);
    private const int Label = 14;
    private const int Gap = 6;

    private static readonly Color s_page = new(0.16f, 0.18f, 0.22f);
    private static readonly Color s_stage = new(0.93f, 0.95f, 0.97f);
    private static readonly Color s_label = new(0.9f, 0.92f, 0.95f);
    private static readonly Color s_win = new(0.1f, 0.65f, 0.25f, 0.8f);
    private static readonly Color s_loss = new(0.85f, 0.15f, 0.12f, 0.45f);
    private static readonly Color s_undecided = new(0.45f, 0.45f, 0.5f, 0.45f);
    private static readonly Color s_solution = new(0.15f, 0.3f, 0.9f, 0.9f);

    public static RasterCanvas Draw(IReadOnlyList<LevelReport> levels)
    {
        int rows = Math.Max(1, (levels.Count + Columns - 1) / Columns);
        int columns = Math.Clamp(levels.Count, 1, Columns);
        var canvas = new RasterCanvas(Gap + (columns * (CellWidth + Gap)), Gap + (rows * (Label + CellHeight + Gap)), s_page);
        for (int i = 0; i < levels.Count; i++)
        {
            int left = Gap + (i % Columns * (CellWidth + Gap));
            int top = Gap + (i / Columns * (Label + CellHeight + Gap));
            DigitFont.Write(canvas, levels[i].Number.ToString(System.Globalization.CultureInfo.InvariantCulture), left + 2, top + 2, 2, s_label);
            DrawCell(canvas, levels[i], left, top + Label);
        }

        return canvas;
    }

    public static void Write(string path, IReadOnlyList<LevelReport> levels)
    {
        RasterCanvas canvas = Draw(levels);
        PngWriter.Write(path, canvas.Width, canvas.Height, canvas.Pixels);
    }

    private static void DrawCell(RasterCanvas canvas, LevelReport level, int left, int top)
    {
        canvas.FillRect(left, top, CellWidth, CellHeight, s_stage);
        Vector2 ToPixel(Vector2 world) => new(
            left + ((world.X + (StageWidth / 2)) * PixelsPerMetre),
            top + (((StageHeight / 2) - world.Y) * PixelsPerMetre));

        foreach (OutlineShape shape in level.Outline)
        {
            DrawShape(canvas, shape, ToPixel);
        }

        // Losses under wins, so that where a level can be won stays visible.
        foreach (AttemptOutcome pass in (AttemptOutcome[])[AttemptOutcome.Undecided, AttemptOutcome.Fail, AttemptOutcome.Win])
        {
            foreach (StrokeResult s in level.Strokes)
            {
                if (s.Outcome == pass)
                {
                    Vector2[] points = s.Candidate.Points.Select(ToPixel).ToArray();
                    canvas.StrokePolyline(points, pass == AttemptOutcome.Win ? 2.5f : 1.5f, pass switch
                    {
                        AttemptOutcome.Win => s_win,
                        AttemptOutcome.Fail => s_loss,
                        _ => s_undecided,
                    });
                }
            }
        }

        if (level.Solution is { } solution)
        {
            canvas.StrokePolyline(solution.Points.Select(ToPixel).ToArray(), 3f, s_solution);
        }
    }

    private static void DrawShape(RasterCanvas canvas, OutlineShape shape, Func<Vector2, Vector2> toPixel)
    {
        Color color = shape.Kind switch
        {
            OutlineKind.Character => new Color(0.95f, 0.6f, 0.2f),
            OutlineKind.Goal => new Color(0.2f, 0.7f, 0.45f),
            OutlineKind.Hazard => new Color(0.45f, 0.1f, 0.2f),
            OutlineKind.Forbidden => new Color(0.6f, 0.45f, 0.3f),
            _ => new Color(0.55f, 0.58f, 0.62f),
        };
        color = color with { A = shape.IsTrigger ? 0.3f : 0.9f };
        Vector2[] points = shape.Points.Select(toPixel).ToArray();
        if (shape.Radius > 0)
        {
            canvas.FillCircle(points[0], shape.Radius * PixelsPerMetre, color);
        }
        else if (shape.Open)
        {
            canvas.StrokePolyline(points, 2f, color);
        }
        else
        {
            canvas.FillPolygon(points, color);
        }
    }
}
