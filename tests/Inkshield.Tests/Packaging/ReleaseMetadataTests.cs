/*
 * Reads the packaging files as they are committed and compares their values with the declared
 * version, the icon name and the pictures on disk. The store metadata is parsed once and shared by
 * the tests, while the other files are read where they are needed.
 */
using System.Buffers.Binary;
using System.Xml.Linq;
using Inkshield.IconForge.Icons;
using Inkshield.Tests.Cli;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Packaging;

/// <summary>The desktop entry, the store metadata and the package changelog agree with the game and with each other.</summary>
public sealed class ReleaseMetadataTests
{
    private const string Metainfo = "packaging/linux/dev.inkshield.game.metainfo.xml";

    /// <summary>
    /// Loaded when the type is initialised, so a missing or malformed file fails the tests here
    /// with a type initialisation error.
    /// </summary>
    private static readonly XElement s_component = XDocument.Load(Repository.PathOf(Metainfo)).Root!;

    [Fact]
    public void The_newest_release_of_the_metainfo_and_of_the_changelog_is_the_version_built()
    {
        string version = VersionCommandTests.DeclaredVersion();
        string firstChangelogLine = File.ReadLines(Repository.PathOf("packaging/debian/changelog")).First();

        // First() takes the topmost release in file order, so a new release belongs above the
        // older ones.
        Assert.Equal(version, s_component.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        // The closing bracket makes the match exact: version 1.2 does not pass for a line starting
        // "inkshield (1.2.1)".
        Assert.StartsWith($"inkshield ({version}) ", firstChangelogLine, StringComparison.Ordinal);
    }

    [Fact]
    public void The_desktop_entry_starts_the_game_under_its_icon_and_the_metainfo_launches_it()
    {
        IReadOnlyDictionary<string, string> entry = DesktopEntry.Read(Repository.PathOf(DesktopEntry.File));

        Assert.Equal("inkshield", entry["Exec"]);
        Assert.Equal(IconSet.Name, entry["Icon"]);
        Assert.Equal("Game;LogicGame;", entry["Categories"]);
        Assert.Equal(Path.GetFileName(DesktopEntry.File), s_component.Element("launchable")!.Value);
        Assert.Equal(IconSet.Name, s_component.Element("id")!.Value);
    }

    [Fact]
    public void Every_screenshot_is_committed_at_the_size_the_metainfo_gives()
    {
        XElement[] images = s_component.Element("screenshots")!.Descendants("image").ToArray();

        // Without this, metadata that lists no image would pass, as the loop would check nothing.
        Assert.NotEmpty(images);
        foreach (XElement image in images)
        {
            // Only the last part of the image's address is used, so the committed file must bear
            // the same name.
            string file = Repository.PathOf("packaging/linux/screenshots/" + Path.GetFileName(new Uri(image.Value).AbsolutePath));
            Assert.True(File.Exists(file), $"{file} is missing");
            byte[] png = File.ReadAllBytes(file);
            // A PNG keeps its width at byte 16 and its height at byte 20, both big-endian, so
            // nothing needs decoding.
            Assert.Equal(
                (int.Parse(image.Attribute("width")!.Value), int.Parse(image.Attribute("height")!.Value)),
                (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
    }
}
