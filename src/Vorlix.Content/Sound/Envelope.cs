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
