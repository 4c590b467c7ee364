namespace Inkshield.SoundForge.Music;

/// <summary>A note on the beat grid: where it starts and how long it is held, both in beats.</summary>
public readonly record struct Note(double Beat, double Beats, int Midi, double Velocity = 1.0);
