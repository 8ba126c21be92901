using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Player 1's jump button: one jump per press, on the first frame tick after it. A press released
/// before that tick (a quick tap inside one frame) still gives its jump there, and then ends.
/// </summary>
public sealed class ButtonListener2 : Behaviour
{
    public bool _pressed;
    public bool _pressed_touched;

    /// <summary>The press was released before a frame tick had turned it into a jump.</summary>
    public bool _released_early;

    protected override void OnPointerPress()
    {
        _pressed = true;
        _released_early = false;
    }

    protected override void OnPointerRelease()
    {
        if (_pressed && !_pressed_touched)
        {
            _released_early = true;
            return;
        }
        _pressed = false;
        _pressed_touched = false;
    }

    protected override void OnFrame()
    {
        if (_pressed && !_pressed_touched)
        {
            Player1.instance!.Jump();
            _pressed_touched = true;
        }
        if (_released_early)
        {
            _pressed = false;
            _pressed_touched = false;
            _released_early = false;
        }
    }

    /// <summary>A tap left waiting when the button is hidden is dropped, not saved for the next game.</summary>
    protected override void OnDisabled()
    {
        if (_released_early)
        {
            _pressed = false;
            _pressed_touched = false;
            _released_early = false;
        }
    }
}
