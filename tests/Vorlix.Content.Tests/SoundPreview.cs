/*
 * Makes each sound in turn and writes a 44 byte WAV header followed by its 16-bit mono samples.
 * BinaryWriter stores numbers in little-endian order, as the format requires.
 */
namespace Vorlix.Content.Tests;

/// <summary>Writes every sound as a WAV file when VORLIX_SOUND_PREVIEW names a folder, for listening; otherwise skipped, saying so.</summary>
public class SoundPreview
{
    [SkippableFact]
    public void Writes_wavs_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("VORLIX_SOUND_PREVIEW");
        Skip.If(string.IsNullOrEmpty(dir), "a listening tool, not a check: set VORLIX_SOUND_PREVIEW=DIR to write the sounds there as WAV");

        Directory.CreateDirectory(dir);
        foreach (var id in SoundBook.Ids)
        {
            var s = SoundBook.Make(id);
            using var w = new BinaryWriter(File.Create(Path.Combine(dir, id + ".wav")));
            var dataBytes = s.Samples.Length * 2;
            // Written as bytes because BinaryWriter puts a length in front of a string.
            w.Write("RIFF"u8);
            // The size of all that follows this field: 4 bytes for WAVE, 24 for the format chunk,
            // 8 for the data chunk's head, then the samples.
            w.Write(36 + dataBytes);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)1); // mono
            w.Write(s.SampleRate);
            w.Write(s.SampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var v in s.Samples)
            {
                w.Write(v);
            }
        }
    }
}
