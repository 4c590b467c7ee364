namespace Inkshield.Engine.Animation;

/// <summary>Which clock an <see cref="Animator"/> runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: a time scale of 0 freezes the animator with everything else.</summary>
    Normal,

    /// <summary>Real time: for interface elements that must still move while the game is paused.</summary>
    UnscaledTime,
}
