/*
 * Renders the icon set from the repository's data folder and checks it against the committed
 * files, the PNG and SVG content, and the command line that writes it out. Two static renders are
 * shared by the tests: the first is the expected content, the second only shows that drawing is
 * repeatable. The command-line tests run the tool in this process, with a temporary folder that is
 * made for each test case and deleted after it. Decode turns a PNG back into pixels so that their
 * alpha can be checked.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Inkshield.IconForge.Icons;
using Inkshield.Tests.Support;
using Forge = Inkshield.IconForge.Program;

namespace Inkshield.Tests.Packaging;

public sealed class IconForgeTests : IDisposable
{
    private const string Remake = "dotnet run --project tools/Inkshield.IconForge";

    private static readonly IReadOnlyList<(string Path, byte[] Bytes)> s_icons = IconSet.Render(Repository.PathOf("data"));
    private static readonly IReadOnlyList<(string Path, byte[] Bytes)> s_iconsAgain = IconSet.Render(Repository.PathOf("data"));

    private readonly string _dir = Directory.CreateTempSubdirectory("iconforge-").FullName;

    /// <summary>
    /// One case per rendered path, so an icon added to the set is compared without a change here.
    /// </summary>
    public static TheoryData<string> Files => new(s_icons.Select(i => i.Path));

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_committed_icon_is_what_the_tool_draws_again(string path)
    {
        byte[] drawn = s_icons.Single(i => i.Path == path).Bytes;
        string file = Repository.PathOf("packaging/linux/icons/" + path);
        // A missing file becomes null instead of an exception, so the message below can tell
        // missing from stale.
        byte[]? committed = File.Exists(file) ? File.ReadAllBytes(file) : null;

        // Comes first because a drawing that differs from run to run could not be compared with
        // committed bytes at all.
        Assert.Equal(drawn, s_iconsAgain.Single(i => i.Path == path).Bytes);
        Assert.True(committed is not null && committed.AsSpan().SequenceEqual(drawn),
            $"packaging/linux/icons/{path} is {(committed is null ? "missing" : "stale")}: the sprite or the tool changed. Remake the icons with '{Remake}' and commit them.");
    }

    [Fact]
    public void Every_png_is_its_size_with_a_clear_corner_and_the_opaque_sprite_in_the_middle()
    {
        foreach (int size in IconSet.Sizes)
        {
            byte[] png = s_icons.Single(i => i.Path == $"hicolor/{size}x{size}/apps/{IconSet.Name}.png").Bytes;
            (int width, int height, byte[] rgba) = Decode(png);

            Assert.Equal((size, size), (width, height));
            // Byte 3 is the alpha of the top-left pixel.
            Assert.Equal(0, rgba[3]);
            // Byte offset of the pixel at (size / 2, size / 2), four bytes a pixel: a size of 16
            // gives (8 * 16 + 8) * 4 = 544.
            int middle = (((size / 2) * size) + (size / 2)) * 4;
            Assert.Equal(255, rgba[middle + 3]);
            // Smoothed edges: some pixels are partly covered.
            Assert.Contains(Enumerable.Range(0, size * size), p => rgba[(p * 4) + 3] is > 0 and < 255);
        }
    }

    [Fact]
    public void The_svg_draws_every_shape_of_the_sprite_in_its_colour()
    {
        string svg = System.Text.Encoding.UTF8.GetString(s_icons.Single(i => i.Path.EndsWith(".svg", StringComparison.Ordinal)).Bytes);

        Assert.StartsWith("<svg xmlns=\"http://www.w3.org/2000/svg\"", svg, StringComparison.Ordinal);
        // Splitting gives one piece more than there are path tags, hence the minus one.
        Assert.Equal(18, svg.Split("<path ").Length - 1);
        Assert.Contains("fill=\"#e9a66b\"", svg, StringComparison.Ordinal);
        Assert.Contains("fill=\"#8a5a3b\"", svg, StringComparison.Ordinal);
        // Parse throws on XML that is not well formed, which fails the test.
        _ = System.Xml.Linq.XDocument.Parse(svg);
    }

    [Fact]
    public void Out_writes_the_whole_theme_tree_into_the_given_folder()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Forge.Run(["--out", "icons"], _dir, stdout, stderr);

        Assert.Equal(0, code);
        Assert.Equal("", stderr.ToString());
        foreach ((string path, byte[] bytes) in s_icons)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_dir, "icons", path)));
        }
    }

    [Theory]
    [InlineData(new[] { "--out" }, "--out needs a value")]
    [InlineData(new[] { "--big" }, "unknown argument '--big'")]
    public void A_bad_argument_gets_one_line_and_exit_2_and_writes_nothing(string[] args, string message)
    {
        var stderr = new StringWriter();

        Assert.Equal(2, Forge.Run(args, _dir, new StringWriter(), stderr));
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
        // TrimEnd drops the final line break, which would otherwise count as a second, empty line.
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    // A reader of just what the writer makes: one IDAT chunk of unfiltered RGBA rows.
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        // The header's data starts at byte 16: 8 bytes of signature, then the chunk's 4-byte
        // length and 4-byte type.
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        // Bit depth 8, colour type 6 (RGBA), then compression, filter method and interlace at 0;
        // the row arithmetic below holds for this format only.
        Assert.Equal([8, 6, 0, 0, 0], png[24..29]);
        // The next chunk starts after signature 8, length 4, type 4, header data 13 and checksum
        // 4, which make 33.
        int at = 33;
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, at + 4, 4));
        using var zlib = new ZLibStream(new MemoryStream(png, at + 8, length), CompressionMode.Decompress);
        var raw = new MemoryStream();
        zlib.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // A row is one filter byte plus four bytes a pixel, so a 2 x 2 image unpacks to 2 * 9 = 18
        // bytes.
        Assert.Equal(height * ((width * 4) + 1), rows.Length);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 means plain values; another type would have to be undone before the
            // copy.
            Assert.Equal(0, rows[y * ((width * 4) + 1)]);
            Array.Copy(rows, (y * ((width * 4) + 1)) + 1, rgba, y * width * 4, width * 4);
        }

        return (width, height, rgba);
    }
}
