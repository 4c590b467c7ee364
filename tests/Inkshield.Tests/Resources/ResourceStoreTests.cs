/*
 * Checks how a ResourceStore turns a path into a template: which paths it refuses, which file a
 * path stands for and which parsed templates it keeps. xUnit builds a new class instance for each
 * test, so the shared store field starts with an empty cache every time. Tests that write files
 * put them in the temp folder and delete them in a finally block, and the read-ahead test builds
 * its own store over a small copied tree so that it can remove a file behind the store's back.
 */
using Inkshield.Engine.Resources;

namespace Inkshield.Tests.Resources;

public sealed class ResourceStoreTests
{
    private readonly ResourceStore _store = ResourceFixtures.Store();

    [Theory]
    [InlineData("", "the path is empty")]
    [InlineData("../Fixtures/Prefabs/Cup", "contains '..'")]
    [InlineData("Prefabs/../../Resources/Fixtures/Prefabs/Cup", "contains '..'")]
    [InlineData("/etc/passwd", "is rooted")]
    [InlineData("Prefabs\\Cup", "contains a backslash")]
    [InlineData("Prefabs//Cup", "has an empty or '.' part")]
    [InlineData("./Prefabs/Cup", "has an empty or '.' part")]
    [InlineData("Prefabs/Cup.json", "ends in .json")]
    public void A_malformed_resource_path_is_refused_by_name(string path, string problem)
    {
        // Both entry points refuse the same paths but with different exceptions: loading reports
        // the path exactly as it was given in File, with no .json added, while Exists treats it as
        // a bad argument.
        TemplateException e = Assert.Throws<TemplateException>(() => _store.LoadTemplate(path));
        Assert.Equal(path, e.File);
        Assert.Contains(problem, e.Expected, StringComparison.Ordinal);

        ArgumentException query = Assert.Throws<ArgumentException>(() => _store.Exists(path));
        Assert.Contains(problem, query.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Paths_map_to_json_files_under_the_root_and_parsed_templates_are_kept()
    {
        Assert.True(_store.Exists("Prefabs/Cup"));
        Assert.False(_store.Exists("Prefabs/Nope"));
        // The path is looked up as Prefabs.json, so an existing folder of that name does not
        // count.
        Assert.False(_store.Exists("Prefabs"));

        Template cup = _store.LoadTemplate("Prefabs/Cup");
        Assert.Same(cup, _store.LoadTemplate("Prefabs/Cup"));
        Assert.Equal("Prefabs/Cup", cup.Path);

        TemplateException missing = Assert.Throws<TemplateException>(() => _store.LoadTemplate("Prefabs/Nope"));
        Assert.Equal("Prefabs/Nope.json", missing.File);
        // File keeps the short path with forward slashes, and the full place on disk goes into the
        // expected text.
        Assert.Contains(Path.Combine(_store.Root, "Prefabs", "Nope.json"), missing.Expected, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_outside_the_data_folder_loads_with_its_templates_from_the_data_folder()
    {
        string file = Path.Combine(Path.GetTempPath(), $"inkshield-level-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """{ "objects": [{ "children": [{ "template": "Prefabs/Cup" }] }] }""");
        try
        {
            Template level = _store.LoadTemplateFile(file);
            Assert.Equal(file, level.Path);
            Assert.Equal(1, level.RootCount);

            // The same path now holds an unknown layer. The load has to throw, which shows that
            // LoadTemplateFile reads the file again instead of returning its first parse.
            File.WriteAllText(file, """{ "objects": [{ "layer": "Lava" }] }""");
            Assert.Equal(file, Assert.Throws<TemplateException>(() => _store.LoadTemplateFile(file)).File);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task Templates_read_ahead_on_a_worker_are_kept_for_their_loads_and_a_broken_one_is_reported_by_its_load_as_ever()
    {
        string root = Directory.CreateTempSubdirectory("inkshield-preload-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
            Directory.CreateDirectory(Path.Combine(root, "Bad"));
            File.Copy(Path.Combine(ResourceFixtures.Root, "layers.json"), Path.Combine(root, "layers.json"));
            File.Copy(Path.Combine(ResourceFixtures.Root, "Prefabs", "Cup.json"), Path.Combine(root, "Prefabs", "Cup.json"));
            File.Copy(Path.Combine(ResourceFixtures.Root, "Bad", "UnknownLayer.json"), Path.Combine(root, "Bad", "UnknownLayer.json"));
            var store = new ResourceStore(root, ResourceFixtures.Registry(), ResourceFixtures.Layers);

            // The two bad paths come before the good one, so this also shows that a failure
            // neither escapes the await nor stops the paths after it.
            await store.PreloadAsync(["Bad/UnknownLayer", "Prefabs/Nope", "Prefabs/Cup"]);

            // The good one was read then: it loads from memory with its file gone.
            File.Delete(Path.Combine(root, "Prefabs", "Cup.json"));
            Assert.Equal("Prefabs/Cup", store.LoadTemplate("Prefabs/Cup").Path);

            // The broken ones were not kept: their loads say what is wrong, as a load without the read-ahead does.
            string direct = Assert.Throws<TemplateException>(() => new ResourceStore(root, ResourceFixtures.Registry(), ResourceFixtures.Layers).LoadTemplate("Bad/UnknownLayer")).Message;
            Assert.Equal(direct, Assert.Throws<TemplateException>(() => store.LoadTemplate("Bad/UnknownLayer")).Message);
            Assert.Equal("Prefabs/Nope.json", Assert.Throws<TemplateException>(() => store.LoadTemplate("Prefabs/Nope")).File);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
