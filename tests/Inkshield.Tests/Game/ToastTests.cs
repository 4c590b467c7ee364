/*
 * Shows a short detail, a long one and the short one again on one toast, and checks that the
 * card's height follows the number of wrapped lines while its title and top edge stay put.
 */
using System.Numerics;
using Inkshield.Engine.UI;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

/// <summary>The card of short answers: a detail of several lines grows the card under its title.</summary>
public sealed class ToastTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_long_detail_wraps_and_grows_the_card_downward_and_a_short_one_gives_it_back()
    {
        _game.Launch(1);
        Toast toast = Toast.Find(_game.Runtime.Scene)!;
        Image card = toast.card!.GetComponent<Image>()!;
        toast.Show("Not added to My levels", "Short.json: short");
        (float height, Vector2 title, float top) = (card.size.Y, toast.title!.Transform.Position, Top(card));

        toast.Show("Not added to My levels", "Bad.json: $.objects[0].children[4].components[0].sprite: \"/etc/passwd\" is not one of the game's packaged resources; a level names only those");

        int lines = toast.detail!.Lines.Count;
        Assert.True(lines > 1, "the detail wraps");
        // The short card already holds one line, so only the lines past the first add height:
        // three lines add two steps of fontSize times lineSpacing.
        Assert.Equal(height + ((lines - 1) * toast.detail.fontSize * toast.detail.lineSpacing), card.size.Y, 3);
        Assert.Equal(title, toast.title.Transform.Position);
        Assert.Equal(top, Top(card), 3);
        toast.Show("Not added to My levels", "Short.json: short");
        Assert.Equal(height, card.size.Y);
    }

    /// <summary>
    /// Position is taken as the card's centre, so a card that grew without also moving down would
    /// raise this edge.
    /// </summary>
    private static float Top(Image image) => image.Transform.Position.Y + (image.size.Y / 2);
}
