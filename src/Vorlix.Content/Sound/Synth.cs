using System.Runtime.CompilerServices;

namespace Vorlix.Content.Sound;

internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Pulse,
    Saw,
    Bell,
}

/// <summary>Attack and release in seconds; decay is the time constant (s) of the fall from 1 to the sustain level.</summary>
internal readonly record struct Envelope(double Attack, double Decay, float Sustain, double Release)
{
    public static readonly Envelope Pluck = new(0.004, 0.12, 0.2f, 0.04);
    public static readonly Envelope Blip = new(0.002, 0.03, 0f, 0.01);
    public static readonly Envelope Organ = new(0.01, 0.2, 0.7f, 0.05);
    public static readonly Envelope Pad = new(0.35, 1.0, 0.8f, 0.6);

    /// <summary>Steps through the envelope one sample at a time (a running product instead of an exp per sample).</summary>
    public struct Cursor(Envelope env, double seconds, int rate)
    {
        private readonly int _attack = Math.Max(1, (int)(env.Attack * rate));
        private readonly int _releaseAt = (int)((seconds - env.Release) * rate);
        private readonly int _releaseLength = Math.Max(1, (int)(env.Release * rate));
        private readonly double _fall = Math.Exp(-1.0 / (env.Decay * rate));
        private double _decay = 1;
        private int _i;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            var i = _i++;
            double level;
            if (i < _attack)
            {
                level = (double)i / _attack;
            }
            else
            {
                level = env.Sustain + ((1 - env.Sustain) * _decay);
                _decay *= _fall;
            }

            return (float)(i > _releaseAt ? level * Math.Max(0, 1 - ((double)(i - _releaseAt) / _releaseLength)) : level);
        }
    }
}

/// <summary>
/// A float mixing buffer at 44.1 kHz. In loop mode anything that rings past the end is wrapped to the
/// start, so the sound is one period of a seamless cycle.
/// </summary>
internal sealed class Track
{
    public const int Rate = 44_100;
    private const double Tau = Math.PI * 2;
    private const double BellOvertoneRatio = 2.76;
    private static readonly double BellStrikeFall = Math.Exp(-18.0 / Rate);

    // One cycle of sine, interpolated: error below 1e-6, far under one 16-bit step, and many times faster than Math.Sin.
    private const int SineTableSize = 4096;
    private static readonly double[] SineTable = [.. Enumerable.Range(0, SineTableSize + 1).Select(i => Math.Sin(Tau * i / SineTableSize))];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Sine(double cycles) => SineOfPhase(cycles - Math.Floor(cycles));

    /// <summary>Sine of a phase already in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double SineOfPhase(double phase)
    {
        var x = phase * SineTableSize;
        var i = (int)x;
        return SineTable[i] + ((SineTable[i + 1] - SineTable[i]) * (x - i));
    }
    private readonly float[] _mix;
    private readonly bool _loop;

    public Track(double seconds, bool loop = false) : this((int)Math.Round(seconds * Rate), loop)
    {
    }

    public Track(int samples, bool loop)
    {
        _mix = new float[samples];
        _loop = loop;
    }

    public int Length => _mix.Length;

    /// <summary>
    /// Renders independent parts (melody, bass, drums...) on their own threads, then sums them in a fixed
    /// order so the result never depends on scheduling.
    /// </summary>
    public static Track Layered(int samples, bool loop, params Action<Track>[] parts)
    {
        var tracks = new Track[parts.Length];
        Parallel.For(0, parts.Length, i =>
        {
            tracks[i] = new Track(samples, loop);
            parts[i](tracks[i]);
        });
        var sum = tracks[0]._mix;
        for (var k = 1; k < tracks.Length; k++)
        {
            var part = tracks[k]._mix;
            for (var i = 0; i < sum.Length; i++)
            {
                sum[i] += part[i];
            }
        }

        return tracks[0];
    }

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>A note from <paramref name="at"/> for <paramref name="seconds"/>, gliding exponentially to <paramref name="toHz"/> when given; <paramref name="lowpassHz"/> tames bright waves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double at, double seconds, double hz, Wave wave, float gain, Envelope env, double toHz = 0, double vibratoHz = 0, double lowpassHz = 0)
    {
        var start = (int)Math.Round(at * Rate);
        var n = (int)(seconds * Rate);
        var phase = 0.0;
        var ratio = toHz > 0 ? Math.Log(toHz / hz) : 0.0;
        var lp = lowpassHz > 0 ? 1 - Math.Exp(-Tau * lowpassHz / Rate) : 1.0;
        var state = 0.0;
        var envelope = new Envelope.Cursor(env, seconds, Rate);
        var glide = Math.Exp(ratio / n);
        var f = hz;
        double overtone = 0, strike = 1;
        var mix = _mix;
        var pos = Begin(start, ref n);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            f *= glide;
            var step = vibratoHz > 0 ? f * (1 + (0.006 * Sine(vibratoHz * t) * Math.Min(1, t * 4))) : f;
            phase += step / Rate;
            if (phase >= 1)
            {
                phase -= 1;
            }

            var sample = Oscillate(wave, phase);
            if (wave == Wave.Bell)
            {
                // A struck bar: the fundamental plus an inharmonic overtone that dies away quickly.
                overtone += step * BellOvertoneRatio / Rate;
                if (overtone >= 1)
                {
                    overtone -= 1;
                }

                sample += 0.45 * SineOfPhase(overtone) * strike;
                strike *= BellStrikeFall;
            }

            state += (sample - state) * lp;
            mix[pos] += (float)state * gain * envelope.Next();
            if (++pos == mix.Length)
            {
                pos = 0;
            }
        }
    }

    /// <summary>Noise through a band from <paramref name="highpassHz"/> to a cutoff that moves from <paramref name="lowpassHz"/> to <paramref name="lowpassEndHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double at, double seconds, float gain, Envelope env, double lowpassHz, double lowpassEndHz = 0, double highpassHz = 0, uint seed = 1)
    {
        var start = (int)Math.Round(at * Rate);
        var n = (int)(seconds * Rate);
        var rng = seed * 2654435761u | 1u;
        double low = 0, high = 0;
        var hp = highpassHz > 0 ? 1 - Math.Exp(-Tau * highpassHz / Rate) : 0;
        var endHz = lowpassEndHz > 0 ? lowpassEndHz : lowpassHz;
        var envelope = new Envelope.Cursor(env, seconds, Rate);
        var lp = 0.0;
        var mix = _mix;
        var pos = Begin(start, ref n);
        for (var i = 0; i < n; i++)
        {
            rng ^= rng << 13;
            rng ^= rng >> 17;
            rng ^= rng << 5;
            var white = (rng / (double)uint.MaxValue * 2) - 1;
            if (i % 64 == 0)
            {
                // The sweep only needs updating every 1.5 ms.
                var cutoff = lowpassHz * Math.Pow(endHz / lowpassHz, (double)i / n);
                lp = 1 - Math.Exp(-Tau * cutoff / Rate);
            }

            low += (white - low) * lp;
            high += (low - high) * hp;
            mix[pos] += (float)(low - high) * gain * envelope.Next();
            if (++pos == mix.Length)
            {
                pos = 0;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Oscillate(Wave wave, double phase) => wave switch
    {
        Wave.Sine => SineOfPhase(phase),
        Wave.Triangle => 1 - (4 * Math.Abs(phase - 0.5)),
        Wave.Square => phase < 0.5 ? 0.7 : -0.7,
        Wave.Pulse => phase < 0.25 ? 0.7 : -0.7,
        Wave.Saw => (2 * phase) - 1,

        _ => SineOfPhase(phase),
    };

    /// <summary>Where a note starting at <paramref name="start"/> writes first; one-shots cut it off at the end, loops wrap it round.</summary>
    private int Begin(int start, ref int count)
    {
        if (_loop)
        {
            count = Math.Min(count, _mix.Length);
            return start % _mix.Length;
        }

        count = Math.Max(0, Math.Min(count, _mix.Length - start));
        return Math.Min(start, _mix.Length - 1);
    }

    /// <summary>Removes DC, scales the loudest sample to <paramref name="peakDbfs"/>, and for one-shots fades the very ends to silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SoundData Finish(string id, double peakDbfs)
    {
        const double FadeInSeconds = 0.002;
        const double FadeOutSeconds = 0.008;
        var mean = _mix.Average();
        var peak = 1e-9f;
        for (var i = 0; i < _mix.Length; i++)
        {
            _mix[i] -= mean;
            if (!_loop)
            {
                var edge = Math.Min(i / (FadeInSeconds * Rate), (_mix.Length - 1 - i) / (FadeOutSeconds * Rate));
                _mix[i] *= (float)Math.Clamp(edge, 0, 1);
            }

            peak = Math.Max(peak, Math.Abs(_mix[i]));
        }

        var scale = Math.Pow(10, peakDbfs / 20) * short.MaxValue / peak;
        var pcm = new short[_mix.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Round(_mix[i] * scale);
        }

        return new SoundData(id, Rate, pcm);
    }
}
