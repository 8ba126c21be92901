namespace Vorlix.Platform.Raylib;

/// <summary>
/// Turns what the window reports each frame into key-down and key-up events. A press can be
/// shorter than a frame (synthetic or very quick keys): polling misses it while the press queue
/// holds it, so a key counts as down in a frame when it was queued or is held, and goes up in the
/// first frame where neither is true.
/// </summary>
public sealed class KeyTracker
{
    private readonly bool[] wanted = new bool[512];
    private readonly bool[] held = new bool[512];

    /// <summary>Marks a key as down in the frame being gathered.</summary>
    public void Down(Key key)
    {
        var i = (int)key;
        if (i > 0 && i < wanted.Length)
        {
            wanted[i] = true;
        }
    }

    /// <summary>The key is down in the frame being gathered and was not in the last one.</summary>
    public bool WentDown(Key key) => (int)key is var i && i > 0 && i < held.Length && wanted[i] && !held[i];

    public bool IsHeld(Key key) => (int)key is var i && i > 0 && i < held.Length && held[i];

    /// <summary>Sends the changes since the last frame to <paramref name="input"/> and starts gathering the next frame.</summary>
    public void Flush(InputState input)
    {
        for (var i = 1; i < wanted.Length; i++)
        {
            if (wanted[i] && !held[i])
            {
                held[i] = true;
                input.KeyDown((Key)i);
            }
            else if (!wanted[i] && held[i])
            {
                held[i] = false;
                input.KeyUp((Key)i);
            }
            wanted[i] = false;
        }
    }
}
