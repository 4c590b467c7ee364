using System.Collections;
using Inkshield.Engine.Core;
using Inkshield.Engine.Routines;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>Animates "Loading" with a growing row of dots, 0.2 s a step, for as long as its object is active.</summary>
[Loadable]
public sealed class LoadingText : Component
{
    private static readonly WaitForSeconds s_step = new(0.2f);

    public Text? txtLoading;

    /// <summary>Starts one more cycle beside any that runs already.</summary>
    public void ShowLoading() => StartRoutine(IELoadingText());

    public IEnumerator IELoadingText()
    {
        while (true)
        {
            SetText("Loading");
            yield return s_step;
            SetText("Loading.");
            yield return s_step;
            SetText("Loading..");
            yield return s_step;
            SetText("Loading...");
            yield return s_step;
        }
    }

    protected override void Start() => StartRoutine(IELoadingText());

    private void SetText(string text)
    {
        if (txtLoading != null)
        {
            txtLoading.text = text;
        }
    }
}
