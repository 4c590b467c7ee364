/*
 * Pins down the text notation for harmony and melody by feeding short strings to Chord.Named and
 * Tune.Parse. Valid text is compared with exact MIDI numbers, beats and velocities. Malformed text
 * must throw, and for tunes the message must point to the bar.
 */
using Inkshield.SoundForge.Music;

namespace Inkshield.Tests.Sounds;

/// <summary>Chord names and tunes as the music recipes write them.</summary>
public sealed class ScoreNotationTests
{
    [Theory]
    [InlineData("C", 36, new[] { 60, 64, 67 })]
    [InlineData("G", 43, new[] { 59, 62, 67 })]
    [InlineData("Am", 45, new[] { 60, 64, 69 })]
    [InlineData("F", 41, new[] { 60, 65, 69 })]
    [InlineData("Bb", 46, new[] { 62, 65, 70 })]
    [InlineData("F#m", 42, new[] { 61, 66, 69 })]
    public void A_chord_name_gives_its_bass_root_and_a_voicing_in_the_octave_from_B3(string name, int bassRoot, int[] voicing)
    {
        // The voicing is compared in order, lowest note first, not in root position: G major is
        // 59, 62, 67 (B, D, G), since its G lies above B3 (59).
        Chord chord = Chord.Named(name);
        Assert.Equal(bassRoot, chord.BassRoot);
        Assert.Equal(voicing, chord.Voicing);
    }

    [Theory]
    [InlineData("H")]
    [InlineData("Cmaj")]
    [InlineData("")]
    public void A_chord_name_it_cannot_voice_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => Chord.Named(name));
    }

    [Fact]
    public void A_tune_places_its_notes_on_the_beat_grid_and_rests_take_time()
    {
        List<Note> notes = Tune.Parse("C4:1 r:.5 F#5:.5 Bb3:2 | A4:4", beatsPerBar: 4);

        // The rest moves F#5 to beat 1.5, where the expected velocity drops to 0.85; the bar line
        // takes no time, so A4 lands on beat 4.
        Assert.Equal(
            [(0.0, 60, 1.0), (1.5, 78, 0.85), (2.0, 58, 1.0), (4.0, 69, 1.0)],
            notes.Select(n => (n.Beat, n.Midi, n.Velocity)));
    }

    [Theory]
    [InlineData("C4:1 D4:1 | E4:4", "Bar 1 of the tune holds 2 beats")]
    [InlineData("C4:4 | X4:4", "Bar 2 of the tune: 'X4:4'")]
    [InlineData("C4 D4:3", "Bar 1 of the tune: 'C4'")]
    public void A_tune_that_does_not_fill_its_bars_or_names_no_note_says_where(string text, string message)
    {
        // ThrowsAny accepts any exception type, so only the start of the message is fixed.
        Exception error = Assert.ThrowsAny<Exception>(() => Tune.Parse(text, beatsPerBar: 4));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }
}
