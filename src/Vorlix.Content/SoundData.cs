/*
 * Carries finished samples with their rate and id, from which the playing time follows.
 */
namespace Vorlix.Content;

/// <summary>Mono 16-bit PCM.</summary>
public sealed class SoundData
{
    public SoundData(string id, int sampleRate, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Id = id;
        SampleRate = sampleRate;
        // The array is shared with the caller, not copied.
        Samples = samples;
    }

    public string Id { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }
    /// <summary>
    /// The cast avoids integer division: 66,150 samples at 44,100 give 1.5, not 1.
    /// </summary>
    public double Seconds => (double)Samples.Length / SampleRate;
}
