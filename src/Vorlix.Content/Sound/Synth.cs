using System.Runtime.CompilerServices;

namespace Vorlix.Content.Sound;

/// <summary>
/// A float mixing buffer at 44.1 kHz. In loop mode anything that rings past the end is wrapped to the
/// start, so the sound is one period of a seamless cycle.
/// </summary>
internal sealed partial class Track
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
}
