/*
 * Turns one frame of raylib's keyboard, gamepad, text and pointer state into calls on the scene's
 * InputState. Read feeds key presses from raylib's queue, from a poll of held keys and from the
 * pads into one KeyTracker, asks it for the window's own keys, and then flushes it into the input.
 * Key repeats, text and the pointer follow, going to the input directly. The fields carry held
 * state from one frame to the next, so one instance has to serve successive frames.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>Keys the window itself acts on, read in the same pass as the game's input.</summary>
public readonly record struct HostKeys(bool ToggleFullscreen, bool TogglePause);

/// <summary>Reads the keyboard, pointer, text and gamepads of the window into the scene's input.</summary>
internal sealed class WindowInput
{
    /// <summary>The south face button jumps: the first pad for player 0 (W), the second for player 1 (Up).</summary>
    private static readonly Key[] PadJumpKeys = [Key.W, Key.Up];

    private readonly KeyTracker keys = new();
    /// <summary>
    /// Last frame's button or touch state, kept only by the polling path of ReadPointer.
    /// </summary>
    private bool pointerHeld;
    private bool enterHeld;

    /// <summary>Gathers this frame's events; <paramref name="typing"/> when a text field has the keyboard.</summary>
    public HostKeys Read(InputState input, Letterbox box, bool typing, bool deliverText)
    {
        // Alt+Enter belongs to the window: the game never sees that Enter.
        var alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        var enterQueued = false;
        // The queue also holds keys tapped and released between two frames, which the poll of held
        // keys below would miss.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = KeyMap.ToGame((KeyboardKey)k);
            enterQueued |= key == Key.Return;
            if (key != Key.None && !(alt && key == Key.Return))
            {
                keys.Down(key);
            }
        }
        var enterDown = RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter);
        // A held Enter counts only in the frame it goes down: over three polled frames enterDown
        // is true each time, but enterHeld is false only in the first, so fullscreen toggles once.
        // Pressing Alt while Enter is already held does not toggle either.
        var altEnter = alt && (enterQueued || (enterDown && !enterHeld));
        enterHeld = enterDown;
        foreach (var (window, game) in KeyMap.Keys)
        {
            if (RL.IsKeyDown(window) && !(alt && game == Key.Return))
            {
                keys.Down(game);
            }
        }
        ReadPads();
        // F11 works while a text field has the keyboard, but P does not pause then, as it may be
        // part of the text.
        var host = new HostKeys(
            ToggleFullscreen: keys.WentDown(Key.F11) || altEnter,
            TogglePause: !typing && keys.WentDown(Key.P));
        keys.Flush(input);
        foreach (var (window, game) in KeyMap.Repeating)
        {
            if (RL.IsKeyPressedRepeat(window))
            {
                input.KeyRepeat(game);
            }
        }
        ReadText(input, deliverText);
        ReadPointer(input, box);
        return host;
    }

    private void ReadPads()
    {
        // The pad's number is also its index into PadJumpKeys, so that array's length limits how
        // many pads are read.
        for (var pad = 0; pad < PadJumpKeys.Length; pad++)
        {
            if (!RL.IsGamepadAvailable(pad))
            {
                continue;
            }
            if (RL.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown))
            {
                keys.Down(PadJumpKeys[pad]);
            }
            if (RL.IsGamepadButtonDown(pad, GamepadButton.MiddleRight))
            {
                keys.Down(Key.Return);
            }
        }
    }

    private static void ReadText(InputState input, bool deliver)
    {
        Span<char> utf16 = stackalloc char[2];
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (!deliver || !Rune.IsValid(c))
            {
                continue;
            }
            // A character beyond U+FFFF arrives as two Type calls: U+1F600 gives D83D, then DE00.
            var n = new Rune(c).EncodeToUtf16(utf16);
            for (var i = 0; i < n; i++)
            {
                input.Type(utf16[i]);
            }
        }
    }

    private void ReadPointer(InputState input, Letterbox box)
    {
        var screenW = Math.Max(1, RL.GetScreenWidth());
        var screenH = Math.Max(1, RL.GetScreenHeight());
        // Mouse positions are in window units, while the letterbox takes framebuffer pixels: with
        // a window 800 wide rendered at 1600, x = 100 becomes 200. The minimum of 1 above prevents
        // division by zero.
        var toFramebuffer = new Vector2(RL.GetRenderWidth() / (float)screenW, RL.GetRenderHeight() / (float)screenH);
        Vector2 ToCanvas(Vector2 window) => box.ToCanvas(window * toFramebuffer);
        if (ButtonEvents.TryInstall())
        {
            // Each press and release as it happened: a click shorter than a frame is still a click.
            while (ButtonEvents.TryTake(out var change))
            {
                if (change.Down)
                {
                    input.PointerDown(ToCanvas(change.Position));
                }
                else
                {
                    input.PointerUp(ToCanvas(change.Position));
                }
            }
            input.PointerMove(ToCanvas(RL.GetMousePosition()));
            return;
        }
        var down = RL.IsMouseButtonDown(MouseButton.Left) || RL.IsMouseButtonPressed(MouseButton.Left);
        var window = RL.GetMousePosition();
        if (RL.GetTouchPointCount() > 0)
        {
            down = true;
            window = RL.GetTouchPosition(0);
        }
        var canvas = ToCanvas(window);
        input.PointerMove(canvas);
        // Only changes are reported: up, down, down, up gives one PointerDown and one PointerUp,
        // each after the move to its position.
        if (down && !pointerHeld)
        {
            input.PointerDown(canvas);
        }
        else if (!down && pointerHeld)
        {
            input.PointerUp(canvas);
        }
        pointerHeld = down;
    }
}
