using System.Buffers.Binary;
using Vorlix.Platform;

namespace Vorlix.ScoreService;

/// <summary>
/// What a verifier worker and the service say over the worker's standard input and output: each
/// message a frame of its length (four bytes, little-endian) and its bytes. A worker says it is
/// ready (an empty frame) once it has warmed up; then the service sends a recording with its
/// budget, and the worker answers each in turn with a verdict and the processor time it took, or
/// with why it could not give one.
/// </summary>
internal static class WorkerFrames
{
    /// <summary>More than the largest recording or verdict (a verdict carries a two-hour ghost track at most).</summary>
    public const int MaxFrameBytes = 4 << 20;

    private const byte VerdictMark = 1;
    private const byte FailureMark = 2;

    public static ReadOnlySpan<byte> Ready => [];

    public static void Write(Stream output, ReadOnlySpan<byte> frame)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, frame.Length);
        output.Write(length);
        output.Write(frame);
        output.Flush();
    }

    /// <summary>The next frame; null when the other side closed the pipe between frames.</summary>
    /// <exception cref="EndOfStreamException">the pipe closed inside a frame</exception>
    /// <exception cref="InvalidDataException">a length no frame has</exception>
    public static byte[]? Read(Stream input)
    {
        Span<byte> length = stackalloc byte[4];
        var got = input.ReadAtLeast(length, 4, throwOnEndOfStream: false);
        if (got == 0)
        {
            return null;
        }
        if (got < 4)
        {
            throw new EndOfStreamException("the pipe closed inside a frame's length");
        }
        var n = BinaryPrimitives.ReadInt32LittleEndian(length);
        if (n is < 0 or > MaxFrameBytes)
        {
            throw new InvalidDataException($"a frame of {n} bytes");
        }
        var frame = new byte[n];
        input.ReadExactly(frame);
        return frame;
    }

    public static byte[] Request(TimeSpan budget, ReadOnlySpan<byte> recording)
    {
        var w = new ByteWriter(recording.Length + 16);
        w.Int64(budget.Ticks);
        w.Bytes(recording);
        return w.Written.ToArray();
    }

    public static (TimeSpan Budget, byte[] Recording) ReadRequest(ReadOnlySpan<byte> frame)
    {
        var r = new ByteReader(frame);
        var budget = TimeSpan.FromTicks(r.Int64());
        return (budget, r.Bytes(MaxFrameBytes).ToArray());
    }

    public static byte[] Verdict(ReplayVerdict verdict, TimeSpan cost)
    {
        var w = new ByteWriter();
        w.Byte(VerdictMark);
        w.Int64(cost.Ticks);
        VerdictCodec.Write(w, verdict);
        return w.Written.ToArray();
    }

    public static byte[] Failure(string why)
    {
        var w = new ByteWriter();
        w.Byte(FailureMark);
        w.Text(why);
        return w.Written.ToArray();
    }

    /// <summary>The worker's answer: its verdict and cost.</summary>
    /// <exception cref="VerifierFailedException">the worker could not verify it, or answered something else</exception>
    public static (ReplayVerdict Verdict, TimeSpan Cost) ReadAnswer(ReadOnlySpan<byte> frame)
    {
        try
        {
            var r = new ByteReader(frame);
            switch (r.Byte())
            {
                case VerdictMark:
                    var cost = TimeSpan.FromTicks(r.Int64());
                    return (VerdictCodec.Read(ref r), cost);
                case FailureMark:
                    throw new VerifierFailedException("the worker failed: " + r.Text(MaxFrameBytes));
                default:
                    throw new VerifierFailedException("the worker answered something that is not a verdict");
            }
        }
        catch (ReplayFormatException e)
        {
            throw new VerifierFailedException("the worker's answer ends early", e);
        }
    }
}
