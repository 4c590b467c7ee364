using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Physics;

/// <summary>
/// A ball dropped into a static polygon: a concave outline catches it on its inner floor; an
/// outline whose edges cross or touch, or with a corner far out, is refused in one line and has no shape,
/// where splitting it up used to recurse until the process died.
/// </summary>
public sealed class PolygonColliderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, Vector2[], string?> Outlines => new()
    {
        { "cup", [new(-2, -1), new(2, -1), new(2, 1), new(1, 1), new(1, 0), new(-1, 0), new(-1, 1), new(-2, 1)], null },
        { "bow tie", [new(-2, -1), new(2, 1), new(2, -1), new(-2, 1)], "its edges cross or touch each other" },
        { "crossed cup", [new(-2, -1), new(2, -1), new(2, 1), new(-1, 0), new(1, 0), new(-2, 1)], "its edges cross or touch each other" },
        { "pinched", [new(-2, -1), new(2, -1), new(2, 1), new(0, -1), new(-2, 1)], "its edges cross or touch each other" },
        { "corner in line", [new(-2, -1), new(2, -1), new(2, 0), new(1, 0), new(-1, 0), new(-2, 0)], null },
        { "far corner", [new(-2, -1), new(2, -1), new(1e30f, 1), new(-2, 1)], "beyond ±100000 m" },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void An_outline_catches_the_ball_or_is_refused_in_one_line(string name, Vector2[] points, string? refusal)
    {
        GameObject ground = _world.Create(name);
        ground.AddComponent<PolygonCollider2D>().points = points;
        GameObject ball = _world.Create("Ball");
        ball.Transform.Position = new Vector2(0f, 2f);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 0.3f;

        _world.Seconds(2);

        if (refusal is null)
        {
            Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.4f);
            Assert.DoesNotContain("PolygonCollider2D", _world.LogText);
        }
        else
        {
            Assert.True(ball.Transform.Position.Y < -5f, $"the ball stopped at {ball.Transform.Position.Y}");
            string line = Assert.Single(_world.LogText.Split('\n'), l => l.Contains("PolygonCollider2D", StringComparison.Ordinal));
            Assert.Contains($"PolygonCollider2D on '{name}' has no shape: ", line);
            Assert.Contains(refusal, line);
        }
    }
}
