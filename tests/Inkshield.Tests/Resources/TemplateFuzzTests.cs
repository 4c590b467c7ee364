using CsCheck;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Game;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Resources;

/// <summary>
/// Thousands of broken neighbours of the shipped data files: each one loads, or is refused with one
/// line that names the file and the place in it.
/// </summary>
public sealed class TemplateFuzzTests : IDisposable
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    private readonly TemporaryDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Folders => new() { "Levels", "Prefabs", "Effects", "Scenes" };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_mutated_file_loads_or_names_its_file_and_json_path(string folder)
    {
        string[] files = Directory.GetFiles(Path.Combine(s_dataRoot, folder), "*.json");
        Assert.NotEmpty(files);
        string[] texts = Array.ConvertAll(files, File.ReadAllText);
        ResourceStore store = NewStore(s_dataRoot);
        int refused = 0;

        Gen.Select(Gen.Int[0, files.Length - 1], Gen.Int).Sample((fileIndex, seed) =>
        {
            string mutated = JsonMutator.Mutate(texts[fileIndex], new Random(seed));
            string path = _dir.File($"{folder}-{Path.GetFileName(files[fileIndex])}");
            File.WriteAllText(path, mutated);
            try
            {
                store.LoadTemplateFile(path);
            }
            catch (TemplateException e)
            {
                Interlocked.Increment(ref refused);
                AssertOneClearLine(e, path, mutated);
            }
        }, iter: 1500, threads: 1);

        // The mutations must mostly break files, or the test shows nothing.
        Assert.True(refused > 500, $"only {refused} of 1500 mutated files were refused");
    }

    private static ResourceStore NewStore(string root) => new(root, GameRegistry.Create(), LayerTable.LoadOrDefault(root));

    private static void AssertOneClearLine(TemplateException e, string path, string mutated)
    {
        string context = $"for this file:\n{mutated}\nthe error was: {e.Message}";
        Assert.False(e.Message.Contains('\n'), context);
        Assert.StartsWith("$", e.JsonPath, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(e.Expected), context);

        // A fault in a template the file names is reported against that template's own file.
        Assert.True(e.File == path || e.File.EndsWith(".json", StringComparison.Ordinal), context);
        Assert.StartsWith($"{e.File}: ", e.Message, StringComparison.Ordinal);
    }
}
