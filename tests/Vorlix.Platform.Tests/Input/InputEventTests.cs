/*
 * Exercises InputState through short scripts that Feed turns into pointer, key and text calls, all
 * within one frame. The theory checks the recorded events and the state derived from them, then
 * replays those events through Apply into a second InputState and expects the same results. The
 * fact checks which parts survive BeginFrame.
 */
using System.Numerics;

namespace Vorlix.Platform.Tests.Input;

/// <summary>Presses and releases fed between two frames: what that frame sees, and the same frame fed again.</summary>
public sealed class InputEventTests
{
    private static readonly Vector2 Here = new(100, 200);
    private static readonly Vector2 There = new(300, 400);

    /// <summary>"v" pointer down, "^" pointer up (at <see cref="Here"/>, or <see cref="There"/> with a "2"), "S+"/"S-" Space down/up, "x" typed.</summary>
    private static void Feed(InputState input, string steps)
    {
        // A trailing "2" only selects the position and is trimmed before the switch, so "v2"
        // reaches the "v" case with There. A step matching no case is typed whole.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = step.EndsWith('2') ? There : Here;
            switch (step.TrimEnd('2'))
            {
                case "v":
                    input.PointerDown(at);
                    break;
                case "^":
                    input.PointerUp(at);
                    break;
                case "S+":
                    input.KeyDown(Key.Space);
                    break;
                case "S-":
                    input.KeyUp(Key.Space);
                    break;
                default:
                    input.Type(step);
                    break;
            }
        }
    }

    private static string Kinds(InputState input) => string.Join(' ', input.Events.Select(e => e.Kind));

    /// <summary>
    /// Repeated presses collapse: "v v ^ ^" yields one PointerDown and one PointerUp, and a lone
    /// "^" yields nothing because no pointer was held.
    /// </summary>
    [Theory]
    [InlineData("v ^", "PointerDown PointerUp", true, false)]
    [InlineData("v ^ v", "PointerDown PointerUp PointerDown", true, true)]
    [InlineData("v v ^ ^", "PointerDown PointerUp", true, false)]
    [InlineData("^", "", false, false)]
    [InlineData("S+ S-", "KeyDown KeyUp", true, false)]
    [InlineData("S+ S- S+", "KeyDown KeyUp KeyDown", true, false)]
    [InlineData("v2 x ^", "PointerDown Text PointerUp", true, false)]
    public void A_frame_keeps_every_press_and_release_in_order(string steps, string events, bool tapWentDown, bool pointerHeld)
    {
        var input = new InputState();
        input.SetTapKey(Key.Space);
        Feed(input, steps);

        Assert.Equal(events, Kinds(input));
        Assert.Equal(tapWentDown, input.TapWentDown);
        Assert.Equal(pointerHeld, input.PointerHeld);
        // GetKeyDown remembers a press made in this frame even after its release, while GetKey
        // reports the final state. "S+ S-" therefore gives true here and false on the next line.
        Assert.Equal(steps.Contains("S+", StringComparison.Ordinal), input.GetKeyDown(Key.Space));
        Assert.Equal(steps.EndsWith("S+", StringComparison.Ordinal), input.GetKey(Key.Space));

        // The tap key is a setting and not an event, so the second state must be given it before
        // the replay.
        var replayed = new InputState();
        replayed.SetTapKey(Key.Space);
        foreach (var e in input.Events)
        {
            replayed.Apply(e);
        }
        Assert.Equal(input.Events, replayed.Events);
        Assert.Equal(input.TapWentDown, replayed.TapWentDown);
        Assert.Equal(input.PointerHeld, replayed.PointerHeld);
        Assert.Equal(input.Typed.ToString(), replayed.Typed.ToString());
    }

    [Fact]
    public void A_new_frame_forgets_the_last_frames_events_and_keeps_what_is_held()
    {
        var input = new InputState();
        input.SetTapKey(Key.Space);
        Feed(input, "v S+ S- S+");
        input.BeginFrame();

        Assert.Empty(input.Events);
        Assert.False(input.TapWentDown);
        Assert.True(input.PointerHeld);
        Assert.True(input.GetKey(Key.Space));
        Assert.False(input.GetKeyDown(Key.Space));
        // A release on a fresh state records nothing, so the single PointerUp here also shows that
        // the hold survived BeginFrame. It carries the position of the release, not that of the
        // press.
        Feed(input, "^2");
        Assert.Equal([new InputEvent(InputEventKind.PointerUp, Key.None, There)], input.Events);
    }
}
