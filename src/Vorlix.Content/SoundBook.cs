/*
 * Maps each sound id to the method that synthesises it, and renders on demand through Make.
 * Nothing is cached: every call builds a new track and returns a new SoundData. The table is
 * filled once and then only read, which is what lets several threads call Make together.
 */
using Vorlix.Content.Sound;

namespace Vorlix.Content;

/// <summary>Every sound of the game, synthesised on request as mono 16-bit PCM at 44.1 kHz. Thread-safe.</summary>
public static class SoundBook
{
    /// <summary>
    /// Ordinal comparison makes ids case-sensitive: "coin" is found, "Coin" is not.
    /// </summary>
    private static readonly Dictionary<string, Func<string, SoundData>> Makers = new(StringComparer.Ordinal)
    {
        ["beep_o"] = Effects.BeepO,
        ["beep_x"] = Effects.BeepX,
        ["button_click"] = Effects.ButtonClick,
        ["button_click2"] = Effects.ButtonClick2,
        ["dingdong"] = Effects.DingDong,
        ["wrong"] = Effects.Wrong,
        ["perfect_end"] = Effects.PerfectEnd,
        ["failed_end"] = Effects.FailedEnd,
        ["reward_many"] = Effects.RewardMany,
        ["show_menu"] = Effects.ShowMenu,
        ["jingle_chim"] = id => Effects.Chime(id, 1),
        ["jingle_chim2"] = id => Effects.Chime(id, 2),
        ["jingle_chim3"] = id => Effects.Chime(id, 3),
        ["intro"] = CalmMusic.Intro,
        ["coin"] = Effects.Coin,
        ["start_game"] = Effects.StartGame,
        ["background1"] = Music.Background1,
        ["background_intro"] = CalmMusic.BackgroundIntro,
        ["background_pause"] = CalmMusic.BackgroundPause,
    };

    /// <summary>
    /// Must stay below Makers: static initialisers run in textual order, and above it the table
    /// would still be null.
    /// </summary>
    public static IReadOnlyList<string> Ids { get; } = [.. Makers.Keys];

    /// <summary>The tunes that are meant to repeat; each is exactly one seamless period long.</summary>
    public static IReadOnlyList<string> LoopIds { get; } = ["background1", "background_intro", "background_pause"];

    /// <summary>
    /// A null id is tested first because TryGetValue would throw its own exception; both null and
    /// unknown ids end in the ArgumentException.
    /// </summary>
    public static SoundData Make(string id) =>
        id is not null && Makers.TryGetValue(id, out var make) ? make(id) : throw new ArgumentException($"no sound called '{id}'", nameof(id));
}
