namespace Vorlix.Content.Sound;

/// <summary>Writing notes into a track by step number, so every note lands on an exact sample.</summary>
internal static class Score
{
    public static void Play(Track t, int step, int stepSamples, double steps, int note, Wave wave, float gain, Envelope env) =>
        t.Tone((double)step * stepSamples / Track.Rate, steps * stepSamples / Track.Rate, Track.Midi(note), wave, gain, env);

    /// <summary>Space-separated steps: a note name (C5, F#4), "-" holds the previous note, "." is a rest.</summary>
    public static void Melody(Track t, string tune, int stepSamples, Wave wave, float gain, Envelope env, double lowpassHz)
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
