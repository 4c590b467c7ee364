using Inkshield.Engine.Animation;
using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// Gives a button its feel through the animator on its object: a press on pointer down, a release
/// on pointer up, and, when it is shown, an idle loop or an entrance. The animator's controller is
/// expected to have the triggers "click", "release", "releaseloop", "loop" and "appear" and states
/// named "loop" and "appear" (data/Animators/button.json has them).
/// </summary>
[Loadable]
public sealed class AnimButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public readonly string str_animbuttonClick = "click";
    public readonly string str_animbuttonRelease = "release";
    public readonly string str_animbuttonReleaseLoop = "releaseloop";
    public readonly string str_animbuttonLoop = "loop";
    public readonly string str_animbuttonAppear = "appear";

    /// <summary>The button idles in the "loop" animation.</summary>
    public bool isloopButton;

    /// <summary>The button plays "appear" each time it is shown.</summary>
    public bool isappear;

    /// <summary>Clear it to keep the showing rule from touching the animator.</summary>
    public bool usingAnimator = true;

    /// <summary>The animator on the button's own object, found on creation.</summary>
    public Animator? buttonAnim { get; private set; }

    public void OnPointerDown()
    {
        if (buttonAnim == null)
        {
            return;
        }

        buttonAnim.SetTrigger(str_animbuttonClick);
        if (isloopButton)
        {
            buttonAnim.ResetTrigger(str_animbuttonLoop);
        }

        buttonAnim.ResetTrigger(str_animbuttonRelease);
    }

    public void OnPointerUp()
    {
        if (buttonAnim == null)
        {
            return;
        }

        buttonAnim.ResetTrigger(str_animbuttonClick);
        buttonAnim.SetTrigger(isloopButton ? str_animbuttonReleaseLoop : str_animbuttonRelease);
    }

    protected override void Awake()
    {
        if (GetComponent<EventTrigger>() == null)
        {
            AddComponent<EventTrigger>();
        }

        buttonAnim = GetComponent<Animator>();
        if (buttonAnim == null)
        {
            // The press and release have nothing to play; one line says which button lacks it.
            Runtime.Log.Error($"The animated button '{Name}' has no Animator on its object; it does not animate.");
        }
    }

    // Runs each time the button is shown, before the first-frame rule on the first showing.
    protected override void OnEnable()
    {
        if (!usingAnimator || buttonAnim == null)
        {
            return;
        }

        if (isloopButton && !buttonAnim.IsInState(str_animbuttonLoop))
        {
            buttonAnim.SetTrigger(str_animbuttonLoop);
        }

        if (isappear && !buttonAnim.IsInState(str_animbuttonAppear))
        {
            buttonAnim.ResetTrigger(str_animbuttonLoop);
            buttonAnim.SetTrigger(str_animbuttonAppear);
        }
    }

    protected override void Start()
    {
        if (!isloopButton || buttonAnim == null)
        {
            return;
        }

        if (!isappear)
        {
            buttonAnim.SetTrigger(str_animbuttonLoop);
        }
        else
        {
            buttonAnim.ResetTrigger(str_animbuttonLoop);
            buttonAnim.SetTrigger(str_animbuttonAppear);
        }
    }
}
