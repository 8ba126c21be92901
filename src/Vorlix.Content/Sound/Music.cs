namespace Vorlix.Content.Sound;

/// <summary>
/// The tunes. Loops are rendered as exactly one period (a whole number of bars, each step a whole
/// number of samples) into a wrapping track, so they repeat without a seam.
/// </summary>
internal static class Music
{
    private const double MusicPeakDbfs = -6.0;
    private const double JinglePeakDbfs = -2.0;

    // 140 beats a minute makes a sixteenth exactly 4,725 samples.
    private const int Background1SixteenthSamples = 4_725;
    private const int Background1Bars = 8;

    // 120 beats a minute: an eighth is exactly 11,025 samples.
    private const int CalmEighthSamples = 11_025;

    private static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    private static readonly int[] Roots = [48, 45, 41, 43];

    // The bass sits an octave above its roots so the tune's energy stays above 100 Hz.
    private const int BassOctaveUp = 12;

    public static SoundData Background1(string id)
    {
        const int Step = Background1SixteenthSamples;
        const string Tune =
            "E5 - G5 - E5 D5 C5 D5 E5 - A5 - G5 E5 C5 - F5 - A5 - G5 F5 E5 D5 D5 - G5 - B4 - D5 - " +
            "E5 - G5 - C6 - G5 E5 A5 - G5 E5 C5 - E5 - F5 E5 D5 C5 A4 - C5 D5 D5 - B4 - G4 - . .";
        var t = Track.Layered(
            Step * 16 * Background1Bars,
            true,
            m => Melody(m, Tune, 2 * Step, Wave.Pulse, 0.3f, new(0.006, 0.25, 0.55f, 0.05), lowpassHz: 2200),
            b => ForEachBar(bar =>
            {
                var root = Roots[bar % 4] + BassOctaveUp;
                int[] bass = [root, root + 12, root + 7, root + 12, root, root + 12, root + 7, root + 10 - (bar % 2 * 3)];
                for (var e = 0; e < 8; e++)
                {
                    Play(b, (bar * 16) + (e * 2), Step, 1.8, bass[e], Wave.Triangle, 0.45f, new(0.004, 0.1, 0.5f, 0.03));
                }
            }),
            a => ForEachBar(bar =>
            {
                var chord = Chords[bar % 4];
                for (var s = 0; s < 16; s++)
                {
                    Play(a, (bar * 16) + s, Step, 0.9, chord[s % 3] + (s % 6 < 3 ? 0 : 12), Wave.Triangle, 0.1f, Envelope.Pluck);
                }
            }),
            d => ForEachBar(bar => Drums(d, bar, Step)));
        return t.Finish(id, MusicPeakDbfs);
    }

    private static void ForEachBar(Action<int> bar)
    {
        for (var i = 0; i < Background1Bars; i++)
        {
            bar(i);
        }
    }

    /// <summary>Kick on one and three, snare on two and four, a quiet hat on every off-beat.</summary>
    private static void Drums(Track t, int bar, int sixteenthSamples)
    {
        for (var beat = 0; beat < 4; beat++)
        {
            var at = (double)((bar * 16) + (beat * 4)) * sixteenthSamples / Track.Rate;
            if (beat % 2 == 0)
            {
                t.Tone(at, 0.12, 180, Wave.Sine, 0.4f, new(0.002, 0.05, 0f, 0.03), toHz: 70);
            }
            else
            {
                t.Noise(at, 0.11, 0.22f, new(0.001, 0.04, 0f, 0.03), 3000, 1200, highpassHz: 250, seed: (uint)(bar * 4) + (uint)beat);
                t.Tone(at, 0.07, 190, Wave.Triangle, 0.2f, Envelope.Blip);
            }

            t.Noise(at + (2.0 * sixteenthSamples / Track.Rate), 0.03, 0.05f, Envelope.Blip, 9000, highpassHz: 5000, seed: 100 + (uint)beat);
        }
    }

    /// <summary>A gentle waltz, four bars of three beats: six seconds.</summary>
    public static SoundData BackgroundIntro(string id)
    {
        int[][] chords = [[53, 57, 60], [57, 60, 64], [50, 53, 57], [48, 52, 55]];
        void Bass(Track t)
        {
            for (var bar = 0; bar < 4; bar++)
            {
                Play(t, bar * 6, CalmEighthSamples, 5.5, chords[bar][0] - 12, Wave.Triangle, 0.35f, new(0.01, 0.8, 0.3f, 0.2));
            }
        }

        void Strum(Track t, int voice)
        {
            for (var bar = 0; bar < 4; bar++)
            {
                for (var beat = 1; beat < 3; beat++)
                {
                    Play(t, (bar * 6) + (beat * 2), CalmEighthSamples, 1.6, chords[bar][voice], Wave.Sine, 0.1f, new(0.01, 0.3, 0.2f, 0.1));
                }
            }
        }

        var t = Track.Layered(
            CalmEighthSamples * 24,
            true,
            m => Melody(m, "A4 - C5 - F5 - E5 - - - C5 - D5 - F5 - A5 - G5 - - - - -", CalmEighthSamples, Wave.Triangle, 0.35f, new(0.03, 0.5, 0.5f, 0.15), lowpassHz: 1500),
            Bass,
            v => Strum(v, 0),
            v => Strum(v, 1),
            v => Strum(v, 2));
        return t.Finish(id, MusicPeakDbfs);
    }

    /// <summary>Two slow, soft chords and a bell: four seconds.</summary>
    public static SoundData BackgroundPause(string id)
    {
        int[][] chords = [[53, 57, 60, 64], [52, 55, 59, 62]];
        var parts = new List<Action<Track>>();
        for (var c = 0; c < 2; c++)
        {
            var chord = chords[c];
            var start = c * 8;
            foreach (var note in chord)
            {
                parts.Add(t => Play(t, start, CalmEighthSamples, 9, note, Wave.Sine, 0.14f, Envelope.Pad));
            }

            parts.Add(t => Play(t, start + 2, CalmEighthSamples, 4, chord[3] + 12, Wave.Bell, 0.08f, new(0.005, 0.4, 0f, 0.5)));
        }

        return Track.Layered(CalmEighthSamples * 16, true, [.. parts]).Finish(id, MusicPeakDbfs);
    }

    /// <summary>The title jingle: a bright rising phrase over a walking bass.</summary>
    public static SoundData Intro(string id)
    {
        var t = new Track(1.5);
        const int Step = CalmEighthSamples / 2;
        Melody(t, "C5 E5 G5 C6 - A5 B5 - C6 - - - - - . .", Step, Wave.Pulse, 0.3f, new(0.004, 0.2, 0.5f, 0.08), lowpassHz: 3000);
        int[] bass = [48, 52, 55, 57, 59, 60];
        for (var i = 0; i < bass.Length; i++)
        {
            Play(t, i * 2, Step, i == bass.Length - 1 ? 4 : 1.8, bass[i], Wave.Triangle, 0.4f, new(0.004, 0.2, 0.5f, 0.1));
        }

        foreach (var note in new[] { 64, 67, 72 })
        {
            Play(t, 10, Step, 4, note, Wave.Triangle, 0.12f, new(0.01, 0.3, 0.4f, 0.2));
        }

        t.Noise(10.0 * Step / Track.Rate, 0.4, 0.08f, new(0.005, 0.15, 0.1f, 0.2), 10000, 5000, highpassHz: 4000, seed: 21);
        return t.Finish(id, JinglePeakDbfs);
    }

    private static void Play(Track t, int step, int stepSamples, double steps, int note, Wave wave, float gain, Envelope env) =>
        t.Tone((double)step * stepSamples / Track.Rate, steps * stepSamples / Track.Rate, Track.Midi(note), wave, gain, env);

    /// <summary>Space-separated steps: a note name (C5, F#4), "-" holds the previous note, "." is a rest.</summary>
    private static void Melody(Track t, string tune, int stepSamples, Wave wave, float gain, Envelope env, double lowpassHz)
    {
        var steps = tune.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < steps.Length; i++)
        {
            if (steps[i] is "-" or ".")
            {
                continue;
            }

            var length = 1;
            while (i + length < steps.Length && steps[i + length] == "-")
            {
                length++;
            }

            t.Tone((double)i * stepSamples / Track.Rate, (length - 0.1) * stepSamples / Track.Rate, Track.Midi(Note(steps[i])), wave, gain, env, vibratoHz: length > 2 ? 5 : 0, lowpassHz: lowpassHz);
        }
    }

    private static int Note(string name)
    {
        int[] semis = [9, 11, 0, 2, 4, 5, 7];
        var n = semis[name[0] - 'A'] + (name[1] == '#' ? 1 : 0);
        var octave = name[^1] - '0';
        return ((octave + 1) * 12) + n;
    }
}
