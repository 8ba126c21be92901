namespace Vorlix.Platform.Sdl;

/// <summary>What the launcher tells the window about the game, asked once a frame.</summary>
public interface IPlayState
{
    /// <summary>A game is under way: P and losing the focus pause it, and so does a player's pad going away.</summary>
    bool InPlay { get; }

    /// <summary>Nothing on screen moves unless the player does something (the start panel): the window may rest between frames while nothing changes.</summary>
    bool Still { get; }

    /// <summary>Player <paramref name="index"/> (0 or 1) plays in the game under way.</summary>
    bool HasPlayer(int index);
}

/// <summary>Without a launcher's word (a recording being watched, which has its own pause): never in play, never still.</summary>
internal sealed class NoGame : IPlayState
{
    public bool InPlay => false;

    public bool Still => false;

    public bool HasPlayer(int index) => false;
}
