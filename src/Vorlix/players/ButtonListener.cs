using Vorlix.Platform;

namespace Vorlix;

/// <summary>Player 0's jump button: one jump per press, on the first frame tick after it.</summary>
public sealed class ButtonListener : Behaviour
{
    public bool _pressed;
    public bool _pressed_touched;

    protected override void OnPointerPress() => _pressed = true;

    protected override void OnPointerRelease()
    {
        _pressed = false;
        _pressed_touched = false;
    }

    protected override void OnFrame()
    {
        if (_pressed && !_pressed_touched)
        {
            Player0.instance!.Jump();
            _pressed_touched = true;
        }
    }
}
