/*
 * Checks the project's own SHA-256 in two ways: against fixed digests of known ASCII messages, and
 * against the platform's implementation for each prefix of one 300-byte buffer, from empty to
 * full.
 */
using System.Text;
using Inkshield.Platform;

namespace Inkshield.Tests.Platform;

public sealed class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Digests_match_the_standards_test_vectors(string message, string expected)
    {
        // The digests are compared as text, so the hex must be lower case like the expected
        // strings.
        Assert.Equal(expected, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(message))));
    }

    [Fact]
    public void Every_length_across_the_padding_boundaries_hashes_as_the_platform_does()
    {
        // Lengths 55, 56, 63, 64 and 119, 120 are where the padding spills into another block.
        byte[] data = new byte[300];
        // The fixed seed gives the same bytes on each run, so a failing length can be reproduced.
        new Random(7).NextBytes(data);
        for (int length = 0; length <= data.Length; length++)
        {
            ReadOnlySpan<byte> message = data.AsSpan(0, length);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(message), Sha256.HashData(message));
        }
    }
}
