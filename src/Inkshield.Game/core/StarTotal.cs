using System.Globalization;
using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>The menu's count of stars: the best of every level, out of all there are to earn.</summary>
[Loadable]
public sealed class StarTotal : Component
{
    public Text? label;

    /// <summary>The stars counted when the menu opened.</summary>
    public int total { get; private set; }

    protected override void Start()
    {
        LoadingController? loading = LoadingController.instances;
        int levels = loading != null ? loading.levels.Length : 0;
        total = LevelRecord.TotalStars(levels);
        if (label != null)
        {
            label.text = total.ToString(CultureInfo.InvariantCulture) + " / " + (levels * StarRating.MaxStars).ToString(CultureInfo.InvariantCulture);
        }
    }
}
