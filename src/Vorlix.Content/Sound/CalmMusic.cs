/*
 * Renders two looping tunes and a one-shot jingle, then hands each mix to Finish for its peak
 * level and 16-bit samples. The loops split their parts into actions for Track.Layered, which runs
 * them in parallel on separate tracks and sums them; the jingle writes straight into one track.
 * Notes are placed by step number: a step is an eighth in the loops and about a sixteenth in the
 * jingle.
 */
using static Vorlix.Content.Sound.Score;

namespace Vorlix.Content.Sound;

/// <summary>The quiet tunes (title waltz, pause) and the title jingle, all at 120 beats a minute.</summary>
internal static class CalmMusic
{
    /// <summary>
    /// Finish turns these decibels into a peak sample value: -6 gives 0.501 of 32,767, about
    /// 16,422, and -2 gives about 26,028.
    /// </summary>
    private const double MusicPeakDbfs = -6.0;
    private const double JinglePeakDbfs = -2.0;

    // 120 beats a minute: an eighth is exactly 11,025 samples.
    private const int CalmEighthSamples = 11_025;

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
                // Beat 0 is left to the bass, so the chord sounds on steps 2 and 4 of each
                // six-step bar.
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
            // Taken per pass because the actions run after the loop ends: a captured c would by
            // then be 2, past the last chord.
            var chord = chords[c];
            var start = c * 8;
            foreach (var note in chord)
            {
                // Nine steps overlap the next chord by one; the second chord runs from step 8 to
                // 17 of 16, so its last eighth wraps to the loop's start.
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
        // Integer division gives 5,512. Twelve steps fill 66,144 of the track's 66,150 samples, so
        // the long notes begun at steps 8 and 10 are cut there and get their closing fade from
        // Finish.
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
}
