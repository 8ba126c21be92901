using static Vorlix.Content.Sound.Score;

namespace Vorlix.Content.Sound;

/// <summary>
/// The in-game tune. Like every loop it is rendered as exactly one period (a whole number of bars,
/// each step a whole number of samples) into a wrapping track, so it repeats without a seam.
/// </summary>
internal static class Music
{
    private const double MusicPeakDbfs = -6.0;

    // 140 beats a minute makes a sixteenth exactly 4,725 samples.
    private const int Background1SixteenthSamples = 4_725;
    private const int Background1Bars = 8;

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
}
