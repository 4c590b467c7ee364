/*
 * Starts the game as a separate process with input beyond a limit and checks the exit code and the
 * one line of error text. Refusals pairs a label with the expected end of that line; the test
 * turns the label into arguments, writing a file through Write where one is needed. The expected
 * texts are built from the InputLimits constants, so they follow a change of limit.
 */
using System.Globalization;
using System.Text;
using Inkshield.Engine.Resources;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Cli;

/// <summary>
/// Inputs beyond what <c>simulate</c> takes are refused with one line and exit 2, quickly. The runs
/// are processes of their own: what a refusal costs in memory is not the test process's to pay.
/// </summary>
public sealed class SimulateLimitTests : IDisposable
{
    private readonly string _scratch = Directory.CreateTempSubdirectory("inkshield-limits-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    public static TheoryData<string, string> Refusals => new()
    {
        // the input, the end of its one line
        { "an endless stroke", $"/dev/zero: cannot be read (/dev/zero is larger than {InputLimits.MaxFileBytes} bytes, the limit for a data file)." },
        { "an endless level", $"/dev/zero: $: expected a readable file; /dev/zero is larger than {InputLimits.MaxFileBytes} bytes, the limit for a data file" },
        { "a stroke far off the stage", $"$.points[1]: expected a point within {InputLimits.MaxStrokeCoordinate.ToString(CultureInfo.InvariantCulture)} m of the stage's centre on each axis, the limit for a stroke" },
        { "a crowded level", $"the level 'Crowd' starts with {InputLimits.MaxDynamicBodies + 1} dynamic bodies; a level may have at most {InputLimits.MaxDynamicBodies}, the limit for a level" },
        { "a folder as the level", "is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_limit_is_refused_in_one_line_with_exit_2(string input, string line)
    {
        // Done here and not in Refusals, because static data cannot use the instance's scratch
        // folder. A label without an arm of its own falls to the last one, which passes the folder
        // itself as the level.
        string[] args = input switch
        {
            "an endless stroke" => ["--level", "1", "--stroke", "/dev/zero"],
            "an endless level" => ["--level-file", "/dev/zero"],
            "a stroke far off the stage" => ["--level", "1", "--stroke", Write("far.json", """{"start": 0.5, "points": [[0, 0], [1e15, 0]]}""")],
            "a crowded level" => ["--level-file", Write("LevelCrowd.json", Crowd(InputLimits.MaxDynamicBodies + 1))],
            _ => ["--level-file", _scratch],
        };

        (int code, _, string err) = GameCommand.Run(["simulate", .. args], TimeSpan.FromSeconds(60));
        Assert.Equal(2, code);
        string single = Assert.Single(err.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("inkshield simulate: ", single, StringComparison.Ordinal);
        // Only the start and the end are fixed, since the text between them can hold a scratch
        // path that differs on every run.
        Assert.EndsWith(line, single, StringComparison.Ordinal);
    }

    private string Write(string name, string contents)
    {
        string path = Path.Combine(_scratch, name);
        File.WriteAllText(path, contents);
        return path;
    }

    // Small balls in rows above a ledge, each a dynamic body of its own.
    private static string Crowd(int balls)
    {
        // Leaves the children array open for the balls. The ledge has no Rigidbody2D, so the
        // number of balls alone has to match the count in the message.
        var text = new StringBuilder("""{"objects": [{"name": "Crowd", "children": [{"name": "Ledge", "layer": "Ground", "position": [0, -4], "components": [{"type": "BoxCollider2D", "size": [8, 0.5]}]}""");
        for (int i = 0; i < balls; i++)
        {
            // Sixty balls a row, 0.12 apart, so with a radius of 0.05 none touch: ball 0 is at
            // (-3.6, -3) and ball 61 at (-3.48, -2.88). The invariant culture keeps a decimal
            // comma out of the JSON.
            text.Append(CultureInfo.InvariantCulture, $$""", {"name": "Ball", "position": [{{((i % 60) * 0.12) - 3.6}}, {{((i / 60) * 0.12) - 3}}], "components": [{"type": "Rigidbody2D"}, {"type": "CircleCollider2D", "radius": 0.05}]}""");
        }

        return text.Append("]}]}").ToString();
    }
}
