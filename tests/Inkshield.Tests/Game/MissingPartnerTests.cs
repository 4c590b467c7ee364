using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

/// <summary>
/// A component whose object lacks the partner it works through says so in one line, not once a
/// frame, and names the object.
/// </summary>
public sealed class MissingPartnerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("TrailRenderer", "TrailRenderer on 'Bare' needs a LineRenderer")]
    [InlineData("LineBorder", "LineBorder on 'Bare' has no PolygonCollider2D")]
    public void A_component_without_its_partner_says_so_in_one_line(string component, string line)
    {
        GameObject bare = _world.Create("Bare");
        switch (component)
        {
            case "TrailRenderer":
                bare.AddComponent<TrailRenderer>();
                break;
            case "LineBorder":
                bare.AddComponent<LineBorder>().rend = bare.AddComponent<LineRenderer>();
                break;
        }

        _world.Frames(3);

        Assert.Single(_world.LogText.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
    }
}
