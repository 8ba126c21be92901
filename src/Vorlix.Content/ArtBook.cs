using Vorlix.Content.Art;

namespace Vorlix.Content;

/// <summary>Every picture of the game, drawn by code on request. Safe to call from several threads at once.</summary>
public static class ArtBook
{
    private sealed record Entry(float Width, float Height, Func<string, Picture> Draw);

    private static readonly Dictionary<string, Entry> Entries = Build();

    public static IReadOnlyList<string> Ids { get; } = [.. Entries.Keys];

    /// <summary>
    /// Pictures that only one way of playing shows: the landscape view's (its wider sky, the bands
    /// beside it) and a game of two's (the second flyer, both jump buttons); about half of all the
    /// pictures' texels. A game that never goes there need not hold them as textures.
    /// </summary>
    public static IReadOnlyList<string> OneModeOnly { get; } =
        ["background_wide", "side_band", "panel_jump0", "panel_jump1", .. Entries.Keys.Where(id => id.StartsWith("player1_", StringComparison.Ordinal))];

    /// <summary>The pictures outside <see cref="OneModeOnly"/>: what any game may show.</summary>
    public static IReadOnlyList<string> Common { get; } = [.. Entries.Keys.Where(id => !OneModeOnly.Contains(id))];

    public static Picture Draw(string id) => Find(id).Draw(id);

    /// <summary>
    /// How many threads one tall picture, painted in bands, may take at once; -1 (the default) for
    /// as many as there are cores. A window opening beside the painting wants some of them.
    /// </summary>
    public static int MaxThreadsPerPicture
    {
        get => Canvas.MaxBandThreads;
        set => Canvas.MaxBandThreads = value;
    }

    /// <summary>Lets go of the scratch memory painting keeps for the next picture: call once every picture is painted.</summary>
    public static void ReleaseScratch() => Canvas.ReleaseScratch();

    /// <summary>The game's icon, square, at <paramref name="pixels"/> a side (the window's own is 64).</summary>
    public static Picture Icon(int pixels) => ButtonArt.Icon("icon", pixels);

    /// <summary>The size, in world units at object scale 1, at which the sprite is drawn.</summary>
    public static (float Width, float Height) WorldSize(string id)
    {
        var e = Find(id);
        return (e.Width, e.Height);
    }

    private static Entry Find(string id) =>
        id is not null && Entries.TryGetValue(id, out var e) ? e : throw new ArgumentException($"no picture called '{id}'", nameof(id));

    private static Dictionary<string, Entry> Build()
    {
        const float HeroWorld = 1.4f;
        var d = new Dictionary<string, Entry>(StringComparer.Ordinal)
        {
            ["player0"] = new(HeroWorld, HeroWorld, id => HeroArt.Fly(id, HeroArt.Orange, HeroArt.FlapDegrees[1])),
        };
        for (var i = 0; i < HeroArt.FlapDegrees.Length; i++)
        {
            var deg = HeroArt.FlapDegrees[i];
            d[$"player1_fly_{i}"] = new(HeroWorld, HeroWorld, id => HeroArt.Fly(id, HeroArt.Teal, deg));
        }

        for (var i = 0; i < 2; i++)
        {
            var frame = i;
            d[$"player1_damage_{i}"] = new(HeroWorld, HeroWorld, id => HeroArt.Hurt(id, HeroArt.Teal, frame));
        }

        for (var k = 1; k <= ObstacleArt.KindCount; k++)
        {
            var kind = k;
            d[$"obstacle{k}"] = new(1.2f, 14f, id => ObstacleArt.Draw(id, kind));
        }

        d["burger"] = new(0.9f, 0.9f, PickupArt.Burger);
        d["carrot"] = new(0.9f, 0.9f, PickupArt.Carrot);
        d["rock"] = new(0.9f, 0.9f, PickupArt.Rock);
        d["ground"] = new(2f, 1f, GroundArt.Draw);
        d["soil"] = new(2f, 6f, GroundArt.Soil);

        // The sky scrolls with wrap-around behind the whole view: the tall picture in portrait, the wide one in landscape.
        d["background"] = new(9f, 16f, BackgroundArt.Draw);
        d["background_wide"] = new(16f * BackgroundArt.WideWidthPx / BackgroundArt.HeightPx, 16f, BackgroundArt.DrawWide);
        d["side_band"] = new(3f, 7f, SideBandArt.Draw);
        d["spark"] = new(0.6f, 0.6f, SparkArt.Draw);
        d["icon"] = new(1f, 1f, ButtonArt.Icon);
        d["panel_jump0"] = new(1f, 1f, id => ButtonArt.Jump(id, HeroArt.Orange));
        d["panel_jump1"] = new(1f, 1f, id => ButtonArt.Jump(id, HeroArt.Teal));
        return d;
    }
}
