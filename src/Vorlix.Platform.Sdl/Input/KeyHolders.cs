namespace Vorlix.Platform.Sdl;

/// <summary>
/// Several physical keys and buttons can be one key of the game (Enter and the keypad's Enter, a
/// pad's Start): the game's key goes down with the first of them and up with the last, so letting
/// go of one while another still holds it does not release it.
/// </summary>
internal sealed class KeyHolders
{
    private readonly HashSet<int> down = [];
    private readonly Dictionary<Key, int> holders = [];

    /// <summary>A physical key or button, named by <paramref name="source"/>, went down; true when the game's key did.</summary>
    public bool Press(int source, Key key)
    {
        if (!down.Add(source))
        {
            return false;
        }
        var n = holders.GetValueOrDefault(key);
        holders[key] = n + 1;
        return n == 0;
    }

    /// <summary>Whether the physical key or button <paramref name="source"/> is down.</summary>
    public bool Holds(int source) => down.Contains(source);

    /// <summary>It went up; true when the game's key did.</summary>
    public bool Release(int source, Key key)
    {
        if (!down.Remove(source))
        {
            return false;
        }
        var n = holders.GetValueOrDefault(key) - 1;
        if (n <= 0)
        {
            holders.Remove(key);
            return true;
        }
        holders[key] = n;
        return false;
    }
}
