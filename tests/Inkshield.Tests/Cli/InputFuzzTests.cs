/*
 * Feeds random input to two parsers, the command-line reader and the stroke file reader. Input
 * that is accepted is read a second time in a simpler way, by Given or ReadStroke, and the two
 * readings must agree. Input that is refused must raise the one expected exception type, with a
 * one-line message that opens with the command or the file name. Any other exception leaves the
 * lambda and fails the test.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CsCheck;
using Inkshield.Cli;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Tests.Resources;

namespace Inkshield.Tests.Cli;

/// <summary>
/// Generated command lines and mutated stroke files: each is read or refused with one line that
/// says what is wrong; no other exception gets out.
/// </summary>
public sealed class InputFuzzTests
{
    private static readonly string[] s_valueOptions = ["--level", "--level-file", "--stroke", "--press", "--seconds", "--seed", "--data-dir", "--out", "--at", "--scene"];
    private static readonly string[] s_flags = ["--fullscreen"];

    /// <summary>
    /// Must stay below the two arrays it spreads, since static fields are initialised in textual
    /// order and they would still be null. Several tokens sit just past a limit: 2147483648 is
    /// int.MaxValue + 1, 99999999999999999999 exceeds ulong.MaxValue, and 3600.01 exceeds the 3600
    /// s passed below.
    /// </summary>
    private static readonly string[] s_tokens =
    [
        .. s_valueOptions, .. s_flags, "--", "-", "--levels", "-h", "", " ", "0", "1", "-1", "30", "2147483648", "99999999999999999999",
        "1.5", "1e999", "NaN", "Infinity", "-0", "0x10", "3600", "3600.01", "next", "restart", "menu", "Next", "a b", "é", "\u0000",
        "../../etc/passwd", "/dev/null", "C:\\x",
    ];

    [Fact]
    public void Every_generated_command_line_is_read_or_refused_with_a_usage_line()
    {
        // Both bounds of a range are inclusive, hence the - 1. The array length runs from 0 to 8,
        // so the empty command line is generated too.
        Gen.Int[0, s_tokens.Length - 1].Array[0, 8].Sample(picks =>
        {
            string[] args = Array.ConvertAll(picks, i => s_tokens[i]);
            try
            {
                var reader = new ArgumentReader("simulate", args, s_valueOptions, s_flags);
                int? level = reader.PositiveInt("--level");
                ulong? seed = reader.UnsignedLong("--seed");
                double? seconds = reader.PositiveSeconds("--seconds", 3600);
                double? at = reader.PositiveSeconds("--at", 3600);
                string? press = reader.OneOf("--press", "next", "restart", "menu");
                string? dataDir = reader.String("--data-dir");

                // What was accepted is what the command line says, within each option's range.
                Assert.Equal(Given(args, "--level") is { } l ? int.Parse(l, CultureInfo.InvariantCulture) : null, level);
                // The comparison above cannot show this: int.Parse takes "0" and "-1" as well, so
                // both sides would agree on a value out of range.
                Assert.True(level is null or >= 1, $"--level {level}");
                Assert.Equal(Given(args, "--seed") is { } s ? ulong.Parse(s, CultureInfo.InvariantCulture) : null, seed);
                Assert.Equal(Given(args, "--seconds") is { } t ? double.Parse(t, CultureInfo.InvariantCulture) : null, seconds);
                Assert.Equal(Given(args, "--at") is { } a ? double.Parse(a, CultureInfo.InvariantCulture) : null, at);
                // Guards against "NaN" and "Infinity", which double.Parse accepts: NaN fails both
                // comparisons in the pattern, and infinity fails the upper one.
                Assert.All(new[] { seconds, at }, v => Assert.True(v is null or > 0 and <= 3600, $"{v} s"));
                Assert.Equal(Given(args, "--press"), press);
                Assert.Contains(press, new[] { null, "next", "restart", "menu" });
                Assert.Equal(Given(args, "--data-dir"), dataDir);
            }
            catch (UsageException e)
            {
                Assert.False(e.Message.Contains('\n'), e.Message);
                Assert.StartsWith("simulate: ", e.Message, StringComparison.Ordinal);
            }
        }, iter: 5000);
    }

    // No value may start with "--", so an option's name in the line is the option, and the token
    // after it its value.
    private static string? Given(string[] args, string option)
    {
        // For ["--seed", "30"] the result is "30". An option in last place would index past the
        // end, so a reader that accepted one without its value fails the test.
        int at = Array.IndexOf(args, option);
        return at < 0 ? null : args[at + 1];
    }

    [Fact]
    public void Every_mutated_stroke_file_is_read_or_refused_with_one_line_naming_the_file()
    {
        const string Valid = """{"start": 0.5, "points": [[-2, 1], [0, 1.2], [2, 1]]}""";
        // The generated integer is only the seed of the Random, so one integer stands for one
        // repeatable mutation.
        Gen.Int.Sample(seed =>
        {
            string mutated = JsonMutator.Mutate(Valid, new Random(seed));
            try
            {
                // Parse has to come first: ReadStroke checks nothing itself and relies on the text
                // having been accepted.
                Stroke stroke = Stroke.Parse(mutated, "stroke.json");
                (double start, List<Vector2> points) = ReadStroke(mutated);
                Assert.Equal(start, stroke.Start);
                Assert.Equal(points, stroke.Points);
                Assert.True(double.IsFinite(stroke.Start) && stroke.Start >= 0, $"start {stroke.Start}");
                Assert.NotEmpty(stroke.Points);
                // Checked after narrowing to float, because 1e300 is a finite double but becomes
                // infinity as a float.
                Assert.All(stroke.Points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{p}"));
            }
            catch (FormatException e)
            {
                Assert.False(e.Message.Contains('\n'), e.Message);
                Assert.StartsWith("stroke.json", e.Message, StringComparison.Ordinal);
            }
        }, iter: 3000);
    }

    // The start (0 when left out) and the points a file holds, the last of a repeated key winning.
    private static (double Start, List<Vector2> Points) ReadStroke(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        double start = 0;
        var points = new List<Vector2>();
        foreach (JsonProperty property in doc.RootElement.EnumerateObject())
        {
            if (property.Name == "start")
            {
                start = property.Value.GetDouble();
            }
            else if (property.Name == "points")
            {
                // Replaces the list instead of adding to it, which is what lets the last "points"
                // key win.
                points = property.Value.EnumerateArray().Select(p => new Vector2((float)p[0].GetDouble(), (float)p[1].GetDouble())).ToList();
            }
        }

        return (start, points);
    }
}
