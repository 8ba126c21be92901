namespace Vorlix.Platform.Sdl;

/// <summary>
/// One clip on one source, as the mixer plays it: where in the clip it is, how loud, and whether
/// it loops. Written by the window's thread and read by the audio thread, both under the mixer's lock.
/// </summary>
internal sealed class Voice(string clipId, ClipData clip, bool loop)
{
    public enum State
    {
        Idle,
        Playing,
        Paused,
    }

    public string ClipId { get; } = clipId;

    public ClipData Clip { get; } = clip;

    public bool Loop { get; } = loop;

    /// <summary>Started as its source's own clip rather than as a one-shot.</summary>
    public bool IsOwn { get; set; }

    public State Now { get; set; }

    /// <summary>The next sample to mix, in the clip's own frames (fractional when its rate is not the mixer's).</summary>
    public double Position { get; set; }

    public float Volume { get; set; }

    /// <summary>Adds this voice into <paramref name="mix"/> (mono, at <paramref name="mixRate"/>), moving on; a one-shot that ends goes idle.</summary>
    public void MixInto(Span<float> mix, int mixRate)
    {
        var samples = Clip.Samples;
        if (Now != State.Playing || samples.Length == 0)
        {
            return;
        }
        var step = (double)Clip.SampleRate / mixRate;
        var gain = Volume / 32768f;
        var at = Position;
        for (var i = 0; i < mix.Length; i++)
        {
            var index = (int)at;
            if (index >= samples.Length)
            {
                if (!Loop)
                {
                    Now = State.Idle;
                    break;
                }
                at -= samples.Length;
                index = (int)at;
            }
            mix[i] += samples[index] * gain;
            at += step;
        }
        Position = at;
    }
}
