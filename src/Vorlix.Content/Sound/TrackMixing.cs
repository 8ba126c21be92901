using System.Runtime.CompilerServices;

namespace Vorlix.Content.Sound;

/// <summary>Combining parts and turning the float mix into the final 16-bit sound.</summary>
internal sealed partial class Track
{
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
