using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The pads through SDL's gamepad API (its mapping database names every common pad's buttons):
/// the first pad connected plays player 0, the second player 1, and a pad connected later takes
/// the first free place at once. Disconnecting frees its place.
/// </summary>
internal sealed unsafe class Gamepads : IDisposable
{
    public const int Slots = 2;

    private readonly SDL_Gamepad*[] open = new SDL_Gamepad*[Slots];
    private readonly SDL_JoystickID[] ids = new SDL_JoystickID[Slots];

    /// <summary>Opens a pad that just connected; its place, or -1 when both are taken or it cannot be opened.</summary>
    public int Connect(SDL_JoystickID id)
    {
        if (SlotOf(id) is var known && known >= 0)
        {
            return known;
        }
        for (var slot = 0; slot < Slots; slot++)
        {
            if (open[slot] is null)
            {
                var pad = SDL_OpenGamepad(id);
                if (pad is null)
                {
                    return -1;
                }
                open[slot] = pad;
                ids[slot] = id;
                return slot;
            }
        }
        return -1;
    }

    /// <summary>Closes a pad that went away; the place it had, or -1.</summary>
    public int Disconnect(SDL_JoystickID id)
    {
        var slot = SlotOf(id);
        if (slot >= 0)
        {
            SDL_CloseGamepad(open[slot]);
            open[slot] = null;
            ids[slot] = 0;
        }
        return slot;
    }

    public int SlotOf(SDL_JoystickID id)
    {
        for (var slot = 0; slot < Slots; slot++)
        {
            if (open[slot] is not null && ids[slot] == id)
            {
                return slot;
            }
        }
        return -1;
    }

    public void Dispose()
    {
        for (var slot = 0; slot < Slots; slot++)
        {
            if (open[slot] is not null)
            {
                SDL_CloseGamepad(open[slot]);
                open[slot] = null;
            }
        }
    }
}
