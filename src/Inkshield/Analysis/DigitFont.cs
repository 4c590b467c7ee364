using Inkshield.Engine.Rendering;
using Inkshield.Engine.Rendering.Raster;

namespace Inkshield.Analysis;

/// <summary>Digits of 3 by 5 cells, enough to number the contact sheet's levels without a font file.</summary>
internal static class DigitFont
{
    // Each digit's rows from the top, three bits a row, the high bit on the left.
    private static readonly int[][] s_glyphs =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    public static void Write(RasterCanvas canvas, string digits, int left, int top, int cell, Color color)
    {
        int x = left;
        foreach (char c in digits)
        {
            if (c is >= '0' and <= '9')
            {
                int[] rows = s_glyphs[c - '0'];
                for (int row = 0; row < rows.Length; row++)
                {
                    for (int bit = 0; bit < 3; bit++)
                    {
                        if ((rows[row] & (4 >> bit)) != 0)
                        {
                            canvas.FillRect(x + (bit * cell), top + (row * cell), cell, cell, color);
                        }
                    }
                }
            }

            x += 4 * cell;
        }
    }
}
