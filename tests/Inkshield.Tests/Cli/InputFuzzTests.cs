/*
 * Feeds random input to the argument reader and the stroke parser through CsCheck, which runs each
 * lambda thousands of times. A refusal is caught and its message checked; an exception of another
 * type is not caught, so it leaves the lambda and fails the sample.
 */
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
    /// Real options are mixed with values at the edges of what they accept: 2147483648 is one more
    /// than an int holds, and 3600.01 lies just over the limit the test passes.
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
        // Draws up to eight indexes into the tokens, so options also turn up repeated, without a
        // value or out of place.
        Gen.Int[0, s_tokens.Length - 1].Array[0, 8].Sample(picks =>
        {
            string[] args = Array.ConvertAll(picks, i => s_tokens[i]);
            try
            {
                // The constructor stands inside the try because it may refuse the line too; the
                // values read are dropped, since only the exceptions matter.
                var reader = new ArgumentReader("simulate", args, s_valueOptions, s_flags);
                _ = reader.PositiveInt("--level");
                _ = reader.UnsignedLong("--seed");
                _ = reader.PositiveSeconds("--seconds", 3600);
                _ = reader.PositiveSeconds("--at", 3600);
                _ = reader.OneOf("--press", "next", "restart", "menu");
                _ = reader.String("--data-dir");
            }
            catch (UsageException e)
            {
                Assert.False(e.Message.Contains('\n'), e.Message);
                Assert.StartsWith("simulate: ", e.Message, StringComparison.Ordinal);
            }
        }, iter: 5000);
    }

    [Fact]
    public void Every_mutated_stroke_file_is_read_or_refused_with_one_line_naming_the_file()
    {
        const string Valid = """{"start": 0.5, "points": [[-2, 1], [0, 1.2], [2, 1]]}""";
        // CsCheck generates the seed, not the text, so the seed of a failing sample is enough to
        // rebuild its file.
        Gen.Int.Sample(seed =>
        {
            string mutated = JsonMutator.Mutate(Valid, new Random(seed));
            try
            {
                Stroke stroke = Stroke.Parse(mutated, "stroke.json");
                Assert.NotEmpty(stroke.Points);
            }
            catch (FormatException e)
            {
                Assert.False(e.Message.Contains('\n'), e.Message);
                Assert.StartsWith("stroke.json", e.Message, StringComparison.Ordinal);
            }
        }, iter: 3000);
    }
}
