using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Inkshield.Game;
using Inkshield.Tests.Game;
using Inkshield.Tests.Platform;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Resources;

/// <summary>
/// Names that data files hand to the engine (template, sprite, sound and shader paths, the level
/// list's names) never lead to a file outside the data folder, however they are written. Each case
/// points at a real file beside the data folder that the content would accept if it got there.
/// </summary>
public sealed class HostilePathTests : IDisposable
{
    private const string Sprite = """{"frames": {"dot": [{"type": "circle", "center": [0, 0], "radius": 1, "color": "#ff0000"}]}}""";

    private readonly TemporaryDirectory _dir = new();
    private readonly string _data;

    public HostilePathTests()
    {
        _data = Directory.CreateDirectory(_dir.File("data")).FullName;
        Directory.CreateDirectory(Path.Combine(_data, "Sprites"));
        File.WriteAllText(Path.Combine(_data, "Sprites", "dot.json"), Sprite);

        // Beside the data folder: what a path that climbed out would find.
        File.WriteAllText(_dir.File("secret.json"), Sprite);
        File.WriteAllText(_dir.File("secret.fs"), "void main() {}");
        File.WriteAllText(_dir.File("secret.wav"), "RIFF");
    }

    public void Dispose() => _dir.Dispose();

    // Each names the file "secret" beside the data folder, or tries to break the path apart.
    public static TheoryData<string> HostileNames => new()
    {
        "../secret",
        "Sprites/../../secret",
        "Sprites/./../../secret",
        "ROOTED",
        "//ROOTED",
        "..\\secret",
        "Sprites\\..\\..\\secret",
        "Sprites/dot\0../../secret",
        "C:/secret",
        "Sprites//dot",
        "",
        string.Concat(Enumerable.Repeat("Sprites/", 5000)) + "dot",
        string.Concat(Enumerable.Repeat("../", 5000)) + "secret",
    };

    private string Named(string name) => name.Replace("ROOTED", _dir.File("secret"), StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void No_kind_of_content_accepts_a_name_that_leaves_the_data_folder_or_breaks_the_path(string hostile)
    {
        string name = Named(hostile);
        foreach (string extension in new[] { ResourcePath.Extension, ".fs", ".vs", "" })
        {
            bool inside = ResourcePath.FileOf(_data, name, extension) is string file
                && Path.GetFullPath(file).StartsWith(_data + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            string? problem = ResourcePath.Problem(name, _data, extension);

            // Only the deep but harmless path stays inside; everything else is refused with a reason.
            Assert.True(problem is null ? inside : !inside, $"'{Shorten(name)}' with '{extension}': {problem}");
            Assert.True(problem is not null || name.StartsWith("Sprites/Sprites/", StringComparison.Ordinal), $"'{Shorten(name)}' with '{extension}' was accepted");
        }
    }

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_sprite_by_a_hostile_name_draws_nothing_and_costs_an_error_line(string hostile)
    {
        string name = Named(hostile);
        using var log = new LogCapture();
        var sprites = new SpriteLibrary(_data, log.Log);

        if (name.Length > 0)
        {
            Assert.Null(sprites.Find(name));
            Assert.Single(log.Lines);
        }

        Assert.False(sprites.Exists(name));
        Assert.NotNull(sprites.Find("Sprites/dot"));
    }

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_template_by_a_hostile_name_is_refused_with_the_rule_it_breaks(string hostile)
    {
        var store = new ResourceStore(_data, ComponentRegistry.CreateDefault(), Engine.Physics.LayerTable.Default);

        string name = Named(hostile);

        TemplateException refusal = Assert.Throws<TemplateException>(() => store.LoadTemplate(name));

        // The deep path is a path like any other, and simply names no template.
        if (ResourcePath.Problem(name, _data) is not null)
        {
            Assert.Contains(ResourcePath.Form, refusal.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("../../../secret")]
    [InlineData("/secret")]
    [InlineData("..\\..\\secret")]
    public void A_level_list_name_cannot_send_validate_to_a_file_outside(string level)
    {
        FormatException refusal = Assert.Throws<FormatException>(() => SolutionFile.PathOf(_data, level));

        Assert.StartsWith($"data/Levels/Solutions/{level}.json: the level name is not usable in a file name: ", refusal.Message, StringComparison.Ordinal);
    }

    private static string Shorten(string name) => name.Length > 60 ? name[..60] + "…" : name;
}

/// <summary>A level list naming levels outside the data folder starts none of them and sends the player to the menu.</summary>
public sealed class HostileLevelNameTests
{
    [Theory]
    [InlineData("../../Prefabs/Bee")]
    [InlineData("/../Levels/LevelRescue")]
    [InlineData("Rescue\0")]
    [InlineData("..\\Rescue")]
    public void A_level_named_to_leave_the_data_folder_is_not_built_and_the_menu_opens(string level)
    {
        using var game = new GameFixture();
        game.Launch(1, [level]);
        game.Frames(2);

        string error = Assert.Single(game.ErrorLines()).Name;
        Assert.StartsWith($"Cannot start level 1 \"{level}\": ", error, StringComparison.Ordinal);
        Assert.Contains(ResourcePath.Form, error, StringComparison.Ordinal);
        Assert.Equal(Inkshield.Game.GameController.MenuScene, game.Runtime.Scene.Name);
        Assert.DoesNotContain(game.Events, e => e.Kind == "spawn");
    }
}
