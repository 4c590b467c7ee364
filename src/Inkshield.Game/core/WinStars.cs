using System.Collections;
using Inkshield.Engine.Core;
using Inkshield.Engine.Routines;
using Inkshield.Engine.Tweens;

namespace Inkshield.Game;

/// <summary>
/// The stars of the win screen, on the ribbon's top edge: three empty slots that fill in one after
/// another with a rising chime as the ribbon appears, and a "Best!" badge on the ribbon when the
/// win beat the level's best.
/// </summary>
[Loadable]
public sealed class WinStars : Component
{
    public const string FirstStarSound = "Eff_Star1";
    public const string SecondStarSound = "Eff_Star2";
    public const string ThirdStarSound = "Eff_Star3";

    private const float PopSeconds = 0.3f;

    /// <summary>The filled stars, in order; each is shown as it fills.</summary>
    public GameObject[] stars = [];

    /// <summary>The badge shown when the result improved on the best.</summary>
    public GameObject? best;

    /// <summary>Seconds after the win screen shows before the first star fills: the ribbon pops in first.</summary>
    public float delaySeconds = 0.35f;

    /// <summary>Seconds between two stars.</summary>
    public float stepSeconds = 0.35f;

    /// <summary>How many stars are filled so far.</summary>
    public int filled { get; private set; }

    /// <summary>Shows the slots and fills <paramref name="count"/> of them.</summary>
    public void Show(int count, bool improved)
    {
        filled = 0;
        foreach (GameObject star in stars)
        {
            star.SetActive(false);
        }

        if (best != null)
        {
            best.SetActive(false);
        }

        GameObject.SetActive(true);
        StartRoutine(IEFill(count, improved));
    }

    private IEnumerator IEFill(int count, bool improved)
    {
        yield return new WaitForSeconds(delaySeconds);
        for (int i = 0; i < count && i < stars.Length; i++)
        {
            GameObject star = stars[i];
            star.Transform.LocalScale = new System.Numerics.Vector2(0.2f, 0.2f);
            star.SetActive(true);
            star.Transform.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack);
            filled = i + 1;
            SoundController? sound = SoundController.instances;
            if (sound != null)
            {
                sound.PlaySound(SoundName(i));
            }

            yield return new WaitForSeconds(stepSeconds);
        }

        if (improved && best != null)
        {
            best.SetActive(true);
        }
    }

    /// <summary>The chime of the <paramref name="index"/>-th star (0-based): each a step higher.</summary>
    public static string SoundName(int index) => index switch
    {
        0 => FirstStarSound,
        1 => SecondStarSound,
        _ => ThirdStarSound,
    };
}
