/*
 * Checks the two halves of making a picture without a graphics device: PngWriter, which turns RGBA
 * bytes into a file, and RasterCanvas, which fills pixels from shapes. The PNG test takes the
 * written bytes apart by hand, chunk by chunk, and inflates the image data, so it does not depend
 * on a decoder. The checksum it relies on there is itself pinned to a known value in a separate
 * test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Rendering.Raster;

namespace Inkshield.Tests.Presentation;

public sealed class RasterPictureTests
{
    private static readonly Color s_white = Color.White;
    private static readonly Color s_red = new(1, 0, 0);

    [Fact]
    public void A_png_holds_its_size_valid_chunks_and_the_pixels_row_by_row()
    {
        // Three by two pixels of four bytes give 24 bytes. The largest value is 23 * 7 = 161, so
        // none wraps and all differ, and a swapped byte or row would show.
        byte[] rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            rgba[i] = (byte)(i * 7);
        }

        using var file = new MemoryStream();
        PngWriter.Write(file, 3, 2, rgba);
        byte[] png = file.ToArray();

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        // A chunk is a big-endian length, a four-letter type, the data and a checksum, so the step
        // is 12 bytes plus the data length.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            byte[] data = png[(at + 8)..(at + 8 + length)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers type and data but not the length. Crc takes and returns the
            // running register, so the caller supplies the starting ones and the final inversion.
            Assert.Equal(crc, PngWriter.Crc(0xFFFFFFFFu, png.AsSpan(at + 4, 4 + length)) ^ 0xFFFFFFFFu);
            chunks.Add((type, data));
            at += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        byte[] header = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Eight bits a channel, colour type 6 (RGBA), then the standard compression and filter
        // methods and no interlacing.
        Assert.Equal([8, 6, 0, 0, 0], header[8..]);

        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        byte[] rows = inflated.ToArray();
        // Each row starts with a filter byte, 0 for unfiltered, so two rows take 2 * 13 = 26 bytes
        // and the second begins at 13.
        Assert.Equal(2 * (1 + (3 * 4)), rows.Length);
        Assert.Equal(0, rows[0]);
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(0, rows[13]);
        Assert.Equal(rgba[12..], rows[14..]);
    }

    [Fact]
    public void The_crc_is_the_one_png_readers_check()
    {
        // The check value of CRC-32 (ISO 3309) over "123456789".
        Assert.Equal(0xCBF43926u, PngWriter.Crc(0xFFFFFFFFu, "123456789"u8) ^ 0xFFFFFFFFu);
    }

    [Fact]
    public void Shapes_cover_the_pixels_whose_centres_they_hold_and_blend_by_their_alpha()
    {
        var canvas = new RasterCanvas(10, 10, s_white);

        canvas.FillPolygon([new(2, 2), new(6, 2), new(6, 5), new(2, 5)], s_red);
        canvas.FillCircle(new Vector2(8, 8), 1.2f, s_red with { A = 0.5f });
        canvas.StrokePolyline([new(0.5f, 8.5f), new(4.5f, 8.5f)], 1f, new Color(0, 0, 1));

        // Pixel (5, 4) has its centre at (5.5, 4.5), inside the rectangle; (6, 4) has it at 6.5,
        // beyond the edge at 6.
        Assert.Equal(s_red, canvas[2, 2]);
        Assert.Equal(s_red, canvas[5, 4]);
        Assert.Equal(s_white, canvas[6, 4]);
        Assert.Equal(s_white, canvas[1, 2]);
        Assert.Equal(s_white, canvas[2, 5]);
        // Half-transparent red over white leaves green and blue at 127.5 of 255, which is stored
        // as 128.
        Assert.Equal(new Color(1, 128 / 255f, 128 / 255f), canvas[7, 7]);
        Assert.Equal(s_white, canvas[9, 9]);
        // The stroke ends at x 0.5 and 4.5, right on the centres of pixels 0 and 4, and both ends
        // count as covered.
        Assert.Equal(new Color(0, 0, 1), canvas[0, 8]);
        Assert.Equal(new Color(0, 0, 1), canvas[4, 8]);
        Assert.Equal(s_white, canvas[5, 8]);
        Assert.Equal(s_white, canvas[2, 9]);
    }
}
