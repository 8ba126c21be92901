using System.Diagnostics;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// What the PulseAudio null sink played, recorded with parec from its monitor, as mono samples
/// (-1..1). Pitch is read by counting zero crossings, which holds for the game's simple tones.
/// </summary>
internal sealed class SoundRecording : IDisposable
{
    public const int Rate = 44_100;

    private const int WavHeaderBytes = 44;

    private readonly Process parec;
    private readonly string path;

    private SoundRecording(Process parec, string path)
    {
        this.parec = parec;
        this.path = path;
    }

    public float[] Samples { get; private set; } = [];

    public static SoundRecording Start(string dir, string sink = "test_sink")
    {
        Tools.Require("parec", "pactl");
        var path = Path.Combine(dir, $"sound-{Guid.NewGuid():N}.wav");
        // A short latency: the monitor of an idle null sink otherwise hands its data over in bursts of
        // about two seconds, and a recording stopped by SIGINT loses the burst not yet handed over.
        var info = new ProcessStartInfo("parec", $"--latency-msec=20 -d {sink}.monitor --file-format=wav --format=s16le --channels=1 --rate={Rate} {path}")
        {
            RedirectStandardError = true,
        };
        TestDesktop.Apply(info);
        var p = Process.Start(info)!;
        // The first recording from a daemon can take two seconds to start: wait until samples flow.
        var end = Environment.TickCount64 + 5_000;
        while (!p.HasExited && Environment.TickCount64 < end && (!File.Exists(path) || new FileInfo(path).Length < WavHeaderBytes + (Rate / 10)))
        {
            Thread.Sleep(20);
        }
        if (p.HasExited)
        {
            Assert.Fail("parec could not record: " + p.StandardError.ReadToEnd());
        }
        return new SoundRecording(p, path);
    }

    /// <summary>Stops (SIGINT, so the file is finished properly) and reads the samples.</summary>
    public SoundRecording Stop()
    {
        Tools.Signal(parec.Id, "INT");
        Assert.True(parec.WaitForExit(5_000), "parec did not stop");
        var bytes = File.ReadAllBytes(path);
        var data = FindData(bytes);
        var n = (bytes.Length - data) / 2;
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, data + (2 * i)) / 32768f;
        }
        Samples = samples;
        return this;
    }

    public double Seconds => (double)Samples.Length / Rate;

    public float Peak(double from = 0, double to = double.MaxValue) => Slice(from, to).ToArray().Select(MathF.Abs).DefaultIfEmpty(0).Max();

    /// <summary>Root mean square of each window of <paramref name="windowMs"/> milliseconds.</summary>
    public double[] Rms(float[] signal, int windowMs) => Windows(signal, windowMs, w => Math.Sqrt(w.ToArray().Average(v => (double)v * v)));

    /// <summary>The frequency of each window as half its zero crossings per second.</summary>
    public double[] ZeroCrossingHz(float[] signal, int windowMs) => Windows(signal, windowMs, w =>
    {
        var crossings = 0;
        for (var i = 1; i < w.Length; i++)
        {
            crossings += (w[i - 1] < 0) != (w[i] < 0) ? 1 : 0;
        }
        return crossings * 0.5 * Rate / w.Length;
    });

    /// <summary>A two-pole (biquad) filter of the recording: low-pass or high-pass at <paramref name="hz"/>.</summary>
    public float[] Filtered(double hz, bool highPass)
    {
        var w0 = 2 * Math.PI * hz / Rate;
        var alpha = Math.Sin(w0) / (2 * 0.7071);
        var cos = Math.Cos(w0);
        var (b0, b1, b2) = highPass ? ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2) : ((1 - cos) / 2, 1 - cos, (1 - cos) / 2);
        var (a0, a1, a2) = (1 + alpha, -2 * cos, 1 - alpha);
        var output = new float[Samples.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < Samples.Length; i++)
        {
            double x = Samples[i];
            var y = ((b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2)) / a0;
            (x2, x1, y2, y1) = (x1, x, y1, y);
            output[i] = (float)y;
        }
        return output;
    }

    public void Dispose()
    {
        if (!parec.HasExited)
        {
            parec.Kill();
            parec.WaitForExit();
        }
        parec.Dispose();
    }

    private ReadOnlySpan<float> Slice(double from, double to)
    {
        var a = (int)Math.Clamp(from * Rate, 0, Samples.Length);
        var b = (int)Math.Clamp(to * Rate, a, Samples.Length);
        return Samples.AsSpan(a, b - a);
    }

    private static double[] Windows(float[] signal, int windowMs, Func<float[], double> measure)
    {
        var size = Rate * windowMs / 1000;
        var result = new double[signal.Length / size];
        for (var k = 0; k < result.Length; k++)
        {
            result[k] = measure(signal[(k * size)..((k + 1) * size)]);
        }
        return result;
    }

    /// <summary>Start of the sample bytes: after the "data" chunk header (its size may be unset when parec is stopped).</summary>
    private static int FindData(byte[] wav)
    {
        Assert.True(wav.Length >= 12 && wav[0] == 'R' && wav[8] == 'W', "the recording is not a WAV file");
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var size = BitConverter.ToInt32(wav, pos + 4);
            if (wav[pos] == 'd' && wav[pos + 1] == 'a' && wav[pos + 2] == 't' && wav[pos + 3] == 'a')
            {
                return pos + 8;
            }
            pos += 8 + size + (size & 1);
        }
        throw new Xunit.Sdk.XunitException("the recording has no data chunk");
    }
}
