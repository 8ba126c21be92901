/*
 * Checks two layers of saving a replay. FrameTape is written to bytes and read back, and must
 * return the same frame lengths and events; ReplayContainer wraps content with a format, a rules
 * version and a build name, and must return it whole or throw ReplayFormatException.
 */
using System.Numerics;

namespace Vorlix.Platform.Tests.Replay;

/// <summary>The frame tape and the file's outside give back exactly what went in, or a reason.</summary>
public class FrameTapeTests
{
    [Fact]
    public void Frame_lengths_and_events_of_every_kind_come_back_bit_for_bit()
    {
        // Four frames and six events follow, more than the 2 and 1 given here, so the tape has to
        // grow past them.
        var tape = new FrameTape(frames: 2, events: 1);
        var at = new Vector2(12.5f, -3f);
        tape.Add(1f / 60f, []);
        tape.Add(0.0171234f, [new(InputEventKind.KeyDown, Key.W, at), new(InputEventKind.KeyUp, Key.W, at), new(InputEventKind.KeyRepeat, Key.Left, at)]);
        tape.Add(1f / 3f, [new(InputEventKind.PointerDown, Key.None, new Vector2(1, 2)), new(InputEventKind.PointerUp, Key.None, new Vector2(3, 4)), new(InputEventKind.Text, Key.None, at, '가')]);
        tape.Add(float.Epsilon, []);
        var w = new ByteWriter();
        tape.Write(w);
        var r = new ByteReader(w.Written);
        var back = FrameTape.Read(ref r);
        // The reader is passed by ref, so its position shows that Read used up all the bytes
        // written.
        Assert.True(r.AtEnd);
        Assert.Equal(tape.Count, back.Count);
        for (var i = 0; i < tape.Count; i++)
        {
            // Comparing bits is stricter than comparing floats, which takes 0 and -0 as equal.
            Assert.Equal(BitConverter.SingleToUInt32Bits(tape.FrameSeconds(i)), BitConverter.SingleToUInt32Bits(back.FrameSeconds(i)));
            Assert.Equal(tape.Events(i).ToArray(), back.Events(i).ToArray());
        }
    }

    [Fact]
    public void A_packed_content_is_unpacked_only_by_its_own_format_and_rules_whatever_the_build_and_only_whole()
    {
        byte[] content = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))];
        var file = ReplayContainer.Pack(3, 7, "b1", content);
        Assert.Equal(content, ReplayContainer.Unpack(file, 3, 7));
        // Null rules skip the rules check, while the format must still match.
        Assert.Equal(content, ReplayContainer.Unpack(file, 3, rules: null));
        Assert.Equal(new ReplayHeader(3, 7, "b1"), ReplayContainer.Peek(file, 3));
        Assert.Contains("format version 3", Assert.Throws<ReplayFormatException>(() => ReplayContainer.Unpack(file, 4, 7)).Message, StringComparison.Ordinal);
        var rules = Assert.Throws<ReplayFormatException>(() => ReplayContainer.Unpack(file, 3, 8)).Message;
        Assert.StartsWith(ReplayContainer.OtherRulesReason + " 7 (build b1)", rules, StringComparison.Ordinal);
        Assert.Contains("rules version 8", rules, StringComparison.Ordinal);
        // Content cut short by three bytes, or no bytes at all, gives the same exception type as a
        // wrong version.
        Assert.Throws<ReplayFormatException>(() => ReplayContainer.Unpack(file[..^3], 3, 7));
        Assert.Throws<ReplayFormatException>(() => ReplayContainer.Unpack([], 3, 7));
    }
}
