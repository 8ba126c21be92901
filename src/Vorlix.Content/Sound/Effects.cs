/*
 * Synthesises short sounds, each in a method that makes a fresh Track, adds tones and noise at
 * times given in seconds, and returns the 16-bit result of Finish. Finish must come last, because
 * it rescales the mix in place. The methods share only constants and the noise seeds are fixed, so
 * a recipe does not depend on earlier calls. A layer that runs past the track's length is cut off
 * there.
 */
namespace Vorlix.Content.Sound;

/// <summary>The one-shot effects. Each is peak-normalised just under full scale, with silent ends.</summary>
internal static class Effects
{
    /// <summary>
    /// About 0.841 of full scale, a peak sample near 27,570. Since Finish scales every mix to this,
    /// the gains below set the balance between layers, not the loudness of the whole.
    /// </summary>
    private const double PeakDbfs = -1.5;

    // Note numbers (MIDI) used below.
    private const int G4 = 67, A4 = 69, C5 = 72, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83;
    private const int C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96;

    public static SoundData BeepO(string id)
    {
        var t = new Track(0.15);
        t.Tone(0, 0.15, Track.Midi(E6), Wave.Square, 0.5f, new(0.003, 0.06, 0.3f, 0.04), lowpassHz: 4000);
        // An octave up, about 2,637 Hz over 1,319 Hz, and falling faster to a lower sustain, so
        // the beep is brightest at its start.
        t.Tone(0, 0.15, Track.Midi(E6 + 12), Wave.Sine, 0.3f, new(0.003, 0.04, 0.1f, 0.04));
        return t.Finish(id, PeakDbfs);
    }

    public static SoundData BeepX(string id)
    {
        var t = new Track(0.2);
        t.Tone(0, 0.2, 98, Wave.Saw, 0.5f, new(0.005, 0.3, 0.8f, 0.05), lowpassHz: 900);
        // Lies 6 Hz above the saw, so the two fundamentals drift through just over one beat in 0.2
        // s and sound rough.
        t.Tone(0, 0.2, 104, Wave.Square, 0.4f, new(0.005, 0.3, 0.8f, 0.05), lowpassHz: 700);
        return t.Finish(id, PeakDbfs);
    }

    /// <summary>The jump tick: a fast downward chirp centred near 2 kHz with a touch of air.</summary>
    public static SoundData ButtonClick(string id)
    {
        var t = new Track(0.05);
        // The glide is exponential, so halfway through the pitch is the geometric mean, about
        // 2,086 Hz, rather than 2,200.
        t.Tone(0, 0.05, 2900, Wave.Triangle, 0.8f, new(0.001, 0.012, 0f, 0.01), toHz: 1500);
        t.Noise(0, 0.012, 0.25f, Envelope.Blip, 6000, highpassHz: 1500, seed: 3);
        return t.Finish(id, PeakDbfs);
    }

    public static SoundData ButtonClick2(string id)
    {
        var t = new Track(0.1);
        t.Tone(0, 0.04, 1200, Wave.Square, 0.5f, Envelope.Blip, toHz: 900, lowpassHz: 5000);
        // Starts 5 ms before the first blip ends, inside that blip's 10 ms release, so no gap
        // opens between them; it ends exactly with the track.
        t.Tone(0.035, 0.065, 1800, Wave.Square, 0.45f, new(0.001, 0.02, 0f, 0.02), toHz: 1600, lowpassHz: 5000);
        return t.Finish(id, PeakDbfs);
    }

    public static SoundData DingDong(string id)
    {
        var t = new Track(0.35);
        t.Tone(0, 0.2, Track.Midi(E6), Wave.Bell, 0.5f, new(0.002, 0.12, 0f, 0.05));
        t.Tone(0.14, 0.21, Track.Midi(C6), Wave.Bell, 0.5f, new(0.002, 0.1, 0f, 0.08));
        return t.Finish(id, PeakDbfs);
    }

    public static SoundData Wrong(string id)
    {
        var t = new Track(0.3);
        // Tone ramps vibrato depth up over a quarter of a second, so this 0.13 s note reaches only
        // about half of the full 0.6 percent swing.
        t.Tone(0, 0.13, Track.Midi(A4 - 12), Wave.Square, 0.45f, new(0.004, 0.2, 0.7f, 0.02), vibratoHz: 30, lowpassHz: 1800);
        t.Tone(0.14, 0.16, Track.Midi(F5 - 24), Wave.Square, 0.45f, new(0.004, 0.2, 0.7f, 0.06), vibratoHz: 30, lowpassHz: 1500);
        return t.Finish(id, PeakDbfs);
    }

    public static SoundData PerfectEnd(string id)
    {
        var t = new Track(1.2);
        var steps = new[] { C5, E5, G5 };
        for (var i = 0; i < steps.Length; i++)
        {
            // Each note lasts 20 ms longer than the gap between starts; the third ends at 0.32 s,
            // just after the chord enters at 0.3.
            t.Tone(i * 0.1, 0.12, Track.Midi(steps[i]), Wave.Pulse, 0.3f, Envelope.Pluck, lowpassHz: 3500);
        }

        foreach (var (note, gain) in new[] { (C6, 0.35f), (G5, 0.22f), (E5, 0.2f) })
        {
            t.Tone(0.3, 0.9, Track.Midi(note), note == C6 ? Wave.Square : Wave.Triangle, gain, new(0.01, 0.4, 0.5f, 0.35), vibratoHz: 5.5, lowpassHz: 3000);
        }

        t.Noise(0.3, 0.8, 0.12f, new(0.01, 0.2, 0.2f, 0.4), 9000, 4000, highpassHz: 3000, seed: 11);
        return t.Finish(id, PeakDbfs);
    }

    public static SoundData FailedEnd(string id)
    {
        var t = new Track(1.0);
        // Three falling semitones, 67, 66 and 65; the last note carries on from 64 and slides down
        // to 57, about 330 Hz to 220 Hz.
        var steps = new[] { G4, G4 - 1, G4 - 2 };
        for (var i = 0; i < steps.Length; i++)
        {
            t.Tone(i * 0.2, 0.2, Track.Midi(steps[i]), Wave.Square, 0.4f, new(0.005, 0.15, 0.6f, 0.04), lowpassHz: 2000);
        }

        t.Tone(0.6, 0.4, Track.Midi(G4 - 3), Wave.Square, 0.4f, new(0.005, 0.3, 0.6f, 0.25), toHz: Track.Midi(G4 - 10), vibratoHz: 6, lowpassHz: 1600);
        return t.Finish(id, PeakDbfs);
    }

    public static SoundData RewardMany(string id)
    {
        var t = new Track(1.0);
        var run = new[] { C6, E6, G6, C7, G6, A6, C7, D6 + 12 };
        for (var i = 0; i < run.Length; i++)
        {
            // Notes start every 85 ms but last 300, so up to four ring together. The last starts
            // at 0.595 s and ends at 0.895, inside the track.
            t.Tone(i * 0.085, 0.3, Track.Midi(run[i]), Wave.Bell, 0.3f, new(0.002, 0.1, 0f, 0.1));
        }

        t.Noise(0, 1.0, 0.06f, new(0.2, 0.3, 0.5f, 0.3), 12000, highpassHz: 6000, seed: 5);
        return t.Finish(id, PeakDbfs);
    }

    /// <summary>A breathy band of noise that opens and closes, like a panel sliding in.</summary>
    public static SoundData ShowMenu(string id)
    {
        var t = new Track(0.3);
        // The rising cutoff, 500 to 3,500 Hz, does the opening; the closing comes from the
        // envelope, whose release covers the second half.
        t.Noise(0, 0.3, 0.8f, new(0.12, 0.2, 0.6f, 0.15), 500, 3500, highpassHz: 300, seed: 7);
        t.Tone(0, 0.3, 300, Wave.Sine, 0.15f, new(0.12, 0.2, 0.5f, 0.15), toHz: 600);
        return t.Finish(id, PeakDbfs);
    }

    public static SoundData Chime(string id, int variant)
    {
        var (notes, gap, length) = variant switch
        {
            1 => (new[] { G5, C6, E6 }, 0.07, 0.45),
            2 => (new[] { E6, B5 }, 0.12, 0.42),
            _ => (new[] { C7, A6, F5 + 12, C6 }, 0.06, 0.58),
        };
        var t = new Track(length);
        for (var i = 0; i < notes.Length; i++)
        {
            // Later notes are shorter so that they all end with the track: in variant 1 the third
            // starts at 0.14 s and rings for 0.31. Half of each ring is release.
            var ring = length - (i * gap);
            t.Tone(i * gap, ring, Track.Midi(notes[i]), Wave.Bell, 0.4f, new(0.002, variant == 2 ? 0.2 : 0.12, 0f, ring * 0.5));
            if (variant == 2)
            {
                // Slightly sharp of the octave, about 2,650 Hz over E6 instead of 2,637, which
                // gives this variant a shimmer at the strike.
                t.Tone(i * gap, ring, Track.Midi(notes[i]) * 2.01, Wave.Sine, 0.12f, new(0.002, 0.06, 0f, ring * 0.5));
            }
        }

        return t.Finish(id, PeakDbfs);
    }

    public static SoundData Coin(string id)
    {
        var t = new Track(0.25);
        // A 5 ms release lets this note end just as the next begins at 0.07 s.
        t.Tone(0, 0.07, Track.Midi(B5), Wave.Square, 0.4f, new(0.001, 0.3, 0.9f, 0.005), lowpassHz: 5000);
        t.Tone(0.07, 0.18, Track.Midi(E6), Wave.Square, 0.4f, new(0.001, 0.08, 0.35f, 0.08), lowpassHz: 5000);
        return t.Finish(id, PeakDbfs);
    }

    public static SoundData StartGame(string id)
    {
        var t = new Track(0.8);
        t.Tone(0, 0.3, 220, Wave.Triangle, 0.35f, new(0.02, 0.3, 0.8f, 0.05), toHz: 880);
        // Outlasts the rising tone by 20 ms, so the sweep overlaps the chord that lands at 0.3 s.
        t.Noise(0, 0.32, 0.25f, new(0.15, 0.2, 0.6f, 0.08), 800, 6000, highpassHz: 400, seed: 9);
        foreach (var note in new[] { C5, G5, C6, E6 })
        {
            t.Tone(0.3, 0.5, Track.Midi(note), note == C6 ? Wave.Pulse : Wave.Triangle, 0.25f, new(0.005, 0.18, 0.3f, 0.2), lowpassHz: 3500);
        }

        return t.Finish(id, PeakDbfs);
    }
}
