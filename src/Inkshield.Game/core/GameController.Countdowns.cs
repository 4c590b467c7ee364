using System.Collections;
using Inkshield.Engine.Routines;

namespace Inkshield.Game;

/// <summary>
/// The countdowns of the timed rule checks: one routine, driven by a table of what each second
/// shows and whether it ticks, and the verdict once the count has run out. Win and Fail stop every
/// routine of the controller, so a level decided meanwhile ends its count where it stands.
/// </summary>
public sealed partial class GameController
{
    private static readonly WaitForSeconds s_countdownStep = new(1f);

    // A rescue ticks on "7" and on "4" to "1"; "6" and "5" are silent.
    private static readonly CountdownStep[] s_rescueCount =
    [
        new("7", Tick: true), new("6", Tick: false), new("5", Tick: false), new("4", Tick: true),
        new("3", Tick: true), new("2", Tick: true), new("1", Tick: true),
    ];

    private static readonly CountdownStep[] s_doneCount =
    [
        new("7", Tick: true), new("6", Tick: true), new("5", Tick: true), new("4", Tick: true),
        new("3", Tick: true), new("2", Tick: true), new("1", Tick: true),
    ];

    // The water has three seconds to reach the character; the player sees them run out.
    private static readonly CountdownStep[] s_waterCount = [new("3", Tick: true), new("2", Tick: true), new("1", Tick: true)];

    private IEnumerator CheckRescue() => CountDown(s_rescueCount, Win);

    private IEnumerator IECheckDone() => CountDown(s_doneCount, JudgeDone);

    private IEnumerator IECheckWater() => CountDown(s_waterCount, LoseOnTime);

    private IEnumerator CountDown(CountdownStep[] steps, Action verdict)
    {
        ShowCountDown(true);
        foreach (CountdownStep step in steps)
        {
            if (step.Tick)
            {
                PlaySound(SoundController.Tick);
            }

            SetText(txtCountDown, step.Label);
            yield return s_countdownStep;
        }

        ShowCountDown(false);
        verdict();
    }

    // A character in its goal state wins the count; any other end loses it.
    private void JudgeDone()
    {
        ILevelCharacter? character = Scene.FindObjectOfType<ILevelCharacter>();
        if (character is not null && character.isDone)
        {
            Win();
        }
        else
        {
            LoseOnTime();
        }
    }

    // A timed rule that runs out is lost where the player is looking: on the characters.
    private void LoseOnTime()
    {
        LoseOnCharacters();
        Fail();
    }

    private void ShowCountDown(bool show)
    {
        if (txtCountDown != null)
        {
            txtCountDown.GameObject.SetActive(show);
        }
    }

    private readonly record struct CountdownStep(string Label, bool Tick);
}
