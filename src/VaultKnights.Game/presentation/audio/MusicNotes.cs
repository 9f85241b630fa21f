namespace VaultKnights.Game.Presentation.Audio;

/// <summary>Note names ("C5", "F#4", "Bb3") as frequencies, with the A at 440 Hz as "A4".</summary>
public static class MusicNotes
{
    public static float Hz(string name) => SoundSynth.Note(Semitones(name));

    /// <summary>Semitones of a named note above (or below) "A4".</summary>
    public static int Semitones(string name)
    {
        if (name.Length < 2) throw new FormatException($"Bad note name '{name}'.");
        var letter = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException($"Bad note name '{name}'."),
        };
        var i = 1;
        if (name[i] == '#') { letter++; i++; }
        else if (name[i] == 'b') { letter--; i++; }
        if (!int.TryParse(name.AsSpan(i), out var octave)) throw new FormatException($"Bad note name '{name}'.");
        return letter + (octave - 4) * 12;
    }
}
