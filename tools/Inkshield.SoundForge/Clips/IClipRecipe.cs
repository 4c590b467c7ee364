namespace Inkshield.SoundForge.Clips;

/// <summary>One sound of the game, as code: its file name, its sample rate and how to make it.</summary>
public interface IClipRecipe
{
    /// <summary>The name the game asks for ("tick" is played from Sounds/tick.wav).</summary>
    string Name { get; }

    int SampleRate { get; }

    /// <summary>A loop's last sample runs on into its first, so it is finished differently from a one-shot.</summary>
    bool Loops { get; }

    /// <summary>The raw mix at any level; <see cref="ClipMaster"/> trims it to the shared loudness.</summary>
    double[] Render();
}
