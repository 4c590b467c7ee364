/*
 * Checks that a SkinnedMeshRenderer's material colours the SpriteRenderers beneath its object and
 * leaves others alone. The test builds one small hierarchy in a TestWorld, sets the material twice
 * and reads the sprite colours back after each assignment.
 */
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class SkinnedMeshRendererTests : IDisposable
{
    private static readonly Color s_orange = new(1f, 0.5f, 0.25f);
    private static readonly Color s_grey = new(0.5f, 0.5f, 0.5f);

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_material_tints_every_part_on_the_bones_below_inactive_ones_too_and_white_restores_them()
    {
        GameObject figure = _world.Create("Figure");
        SpriteRenderer body = _world.Create("Body", figure).AddComponent<SpriteRenderer>();
        body.color = s_orange;
        GameObject arm = _world.Create("Arm", figure);
        SpriteRenderer hand = _world.Create("Hand", arm).AddComponent<SpriteRenderer>();
        SpriteRenderer hiddenFace = _world.Create("DeadFace", figure, active: false).AddComponent<SpriteRenderer>();
        SpriteRenderer elsewhere = _world.Create("Other").AddComponent<SpriteRenderer>();
        SkinnedMeshRenderer skin = figure.AddComponent<SkinnedMeshRenderer>();

        skin.material = s_grey;

        // Body, Hand (a grandchild, through Arm) and the inactive DeadFace make three; Other has
        // no parent in the figure, so it is neither counted nor tinted.
        Assert.Equal(3, skin.PartCount);
        Assert.Equal(s_orange * s_grey, body.color);
        // Hand never had a colour set, so it starts white and the product is the material colour
        // itself.
        Assert.Equal(s_grey, hand.color);
        Assert.Equal(s_grey, hiddenFace.color);
        Assert.Equal(Color.White, elsewhere.color);

        // A second tint replaces the first rather than compounding it.
        skin.material = Color.White;
        Assert.Equal(s_orange, body.color);
        Assert.Equal(Color.White, hand.color);
    }
}
