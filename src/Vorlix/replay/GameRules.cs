namespace Vorlix;

/// <summary>
/// The version of everything that decides how a recorded game plays: the simulation (physics,
/// the behaviours and their numbers), the order things run in a frame, the random numbers, how
/// input reaches the game, and how a recording's start state and frames are read. Any build with
/// the same rules version plays a recording the same way, so it verifies there; a build of other
/// rules refuses it with both versions named.
/// </summary>
/// <remarks>
/// Raise it by one whenever a change could make any game play differently, then re-record the
/// recorded games kept as test data (docs/recordings.md says how): their test fails
/// until both are done.
/// </remarks>
public static class GameRules
{
    public const int Version = 4;
}
