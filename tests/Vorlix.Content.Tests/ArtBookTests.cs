/*
 * Checks the pictures that ArtBook draws in code, by reading their raw pixels instead of comparing
 * them with stored images. Pixels are four bytes each in the order red, green, blue, alpha, row by
 * row from the top, so a pixel starts at (row * width + x) * 4. General theories run over every
 * expected id; the remaining tests look at the features that players must tell apart. OpaqueWidth
 * and MeanColour turn pixels into the numbers those tests compare.
 */
namespace Vorlix.Content.Tests;

public class ArtBookTests
{
    /// <summary>
    /// This list drives the theories as well as the id check, so a new picture added here gets the
    /// size and content tests at once.
    /// </summary>
    private static readonly string[] ExpectedIds =
    [
        "player0", "player1_fly_0", "player1_fly_1", "player1_fly_2", "player1_damage_0", "player1_damage_1",
        "obstacle1", "obstacle2", "obstacle3", "obstacle4", "obstacle5", "obstacle6",
        "burger", "carrot", "rock", "ground", "soil", "background", "background_wide", "side_band", "spark", "icon", "panel_jump0", "panel_jump1",
    ];

    // Pixel sizes the game and its packaging rely on.
    private static readonly Dictionary<string, (int W, int H)> FixedPixelSizes = new()
    {
        ["background"] = (768, 1024),
        ["background_wide"] = (945, 1024),
        ["icon"] = (64, 64),
        ["panel_jump0"] = (256, 256),
        ["panel_jump1"] = (256, 256),
    };

    public static TheoryData<string> AllIds => [.. ExpectedIds];

    /// <summary>
    /// Both sides are sorted, so order does not matter, but a missing, extra or repeated id fails.
    /// </summary>
    [Fact]
    public void Ids_are_exactly_the_pictures_the_game_asks_for() =>
        Assert.Equal(ExpectedIds.Order(StringComparer.Ordinal), ArtBook.Ids.Order(StringComparer.Ordinal));

    [Fact]
    public void Every_picture_is_either_common_or_of_one_way_of_playing_only()
    {
        // No overlap here, and a union equal to all ids below, together mean that each picture is
        // in exactly one group.
        Assert.Empty(ArtBook.Common.Intersect(ArtBook.OneModeOnly));
        Assert.Equal(ArtBook.Ids.Order(StringComparer.Ordinal), ArtBook.Common.Concat(ArtBook.OneModeOnly).Order(StringComparer.Ordinal));
        // What every game shows from its first frame on is never held back.
        Assert.Subset(ArtBook.Common.ToHashSet(), new HashSet<string> { "background", "ground", "soil", "player0", "icon" });
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void Picture_has_its_size_and_world_proportions(string id)
    {
        var p = ArtBook.Draw(id);
        var (ww, wh) = ArtBook.WorldSize(id);
        Assert.Equal(id, p.Id);
        Assert.Equal(p.Width * p.Height * 4, p.Rgba.Length);
        Assert.True(ww > 0 && wh > 0);
        if (FixedPixelSizes.TryGetValue(id, out var size))
        {
            Assert.Equal(size, (p.Width, p.Height));
        }

        // The proportions may differ from the world size by 3 percent, which leaves room for
        // rounding to whole pixels. A 200 by 100 picture for 2 by 1 units gives a ratio of 1 and
        // 100 pixels per unit, inside the range of 60 to 260. The portrait background is exempt
        // from both checks.
        if (id != "background")
        {
            var pixelAspect = (float)p.Width / p.Height;
            Assert.InRange(pixelAspect / (ww / wh), 0.97f, 1.03f);
            Assert.InRange(p.Height / wh, 60f, 260f);
        }
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void Picture_is_solid_drawing_not_an_empty_or_flat_fill(string id)
    {
        var p = ArtBook.Draw(id);
        var opaque = 0;
        var colours = new HashSet<int>();
        for (var i = 0; i < p.Rgba.Length; i += 4)
        {
            if (p.Rgba[i + 3] > 200)
            {
                opaque++;
                // Keeps the top five bits of each channel and packs them into one number, so tiny
                // differences do not count as new colours: 200 and 207 both become 25, while 208
                // becomes 26.
                colours.Add((p.Rgba[i] >> 3 << 10) | (p.Rgba[i + 1] >> 3 << 5) | (p.Rgba[i + 2] >> 3));
            }
        }

        // The share is taken of all pixels: a 64 by 64 icon has 4096, so it needs at least 164
        // opaque ones.
        Assert.True(opaque >= p.Width * p.Height * 0.04, $"{id}: only {opaque} opaque pixels");
        Assert.True(colours.Count >= 24, $"{id}: only {colours.Count} distinct colours");
    }

    [Fact]
    public void Drawing_is_deterministic_even_from_many_threads_at_once()
    {
        // The first set is drawn one at a time and serves as the reference. Each id is then drawn
        // twice in parallel, 48 draws for 24 ids, so shared state between draws would show up as
        // differing bytes.
        var first = ExpectedIds.ToDictionary(id => id, id => ArtBook.Draw(id).Rgba);
        var again = new System.Collections.Concurrent.ConcurrentBag<Picture>();
        Parallel.ForEach(ExpectedIds.Concat(ExpectedIds), id => again.Add(ArtBook.Draw(id)));
        Assert.Equal(ExpectedIds.Length * 2, again.Count);
        foreach (var p in again)
        {
            Assert.True(first[p.Id].AsSpan().SequenceEqual(p.Rgba), $"{p.Id} changed between draws");
        }
    }

    [Fact]
    public void Unknown_id_throws() => Assert.Throws<ArgumentException>(() => ArtBook.Draw("player7"));

    [Fact]
    public void Unknown_id_has_no_world_size() => Assert.Throws<ArgumentException>(() => ArtBook.WorldSize("nope"));

    [Theory]
    [InlineData("obstacle1")]
    [InlineData("obstacle2")]
    [InlineData("obstacle3")]
    [InlineData("obstacle4")]
    [InlineData("obstacle5")]
    [InlineData("obstacle6")]
    public void Column_has_its_wide_cap_at_the_top_and_runs_off_the_bottom(string id)
    {
        var p = ArtBook.Draw(id);
        // The division comes first and drops its remainder: a height of 1000 gives 7 * 6, row 42.
        // The row must fall inside the cap for the comparison to mean anything.
        var capRow = OpaqueWidth(p, p.Height / 140 * 6);
        var shaftRow = OpaqueWidth(p, p.Height / 2);
        var bottomRow = OpaqueWidth(p, p.Height - 1);
        Assert.True(capRow > shaftRow, $"{id}: cap {capRow}px is not wider than shaft {shaftRow}px");
        // An equal width in the last row shows that the shaft reaches the bottom edge without a
        // foot or a margin.
        Assert.Equal(shaftRow, bottomRow);
    }

    [Fact]
    public void The_six_columns_look_different_from_each_other()
    {
        var means = Enumerable.Range(1, 6).Select(k => MeanColour(ArtBook.Draw($"obstacle{k}"))).ToList();
        for (var a = 0; a < means.Count; a++)
        {
            for (var b = a + 1; b < means.Count; b++)
            {
                // Adds up the differences of the three channels, so one strong difference or
                // several small ones can pass the limit. The inner loop starts after a, so each of
                // the 15 pairs is compared once.
                var d = Math.Abs(means[a].R - means[b].R) + Math.Abs(means[a].G - means[b].G) + Math.Abs(means[a].B - means[b].B);
                Assert.True(d > 30, $"obstacle{a + 1} and obstacle{b + 1} have nearly the same colour");
            }
        }
    }

    [Fact]
    public void Player_one_is_a_clearly_different_colour_from_player_zero()
    {
        var zero = MeanColour(ArtBook.Draw("player0"));
        var one = MeanColour(ArtBook.Draw("player1_fly_1"));
        // Two one-sided limits: player zero must be clearly redder and player one clearly bluer,
        // so swapping the two palettes fails too.
        Assert.True(zero.R - one.R > 60 && one.B - zero.B > 40, $"{zero} vs {one}");
    }

    [Fact]
    public void Spark_fades_to_nothing_at_its_border()
    {
        var p = ArtBook.Draw("spark");
        for (var i = 0; i < p.Width; i++)
        {
            // These three reads follow the top row, the bottom row and the left column. In the
            // last one i serves as a row number, so the picture must be at least as tall as it is
            // wide.
            Assert.Equal(0, p.Rgba[(i * 4) + 3]);
            Assert.Equal(0, p.Rgba[((((p.Height - 1) * p.Width) + i) * 4) + 3]);
            Assert.Equal(0, p.Rgba[(i * p.Width * 4) + 3]);
        }

        Assert.Equal(255, p.Rgba[((((p.Height / 2) * p.Width) + (p.Width / 2)) * 4) + 3]);
    }

    /// <summary>
    /// Counts the pixels that are more than half opaque anywhere in the row; they need not be
    /// adjacent.
    /// </summary>
    private static int OpaqueWidth(Picture p, int row) =>
        Enumerable.Range(0, p.Width).Count(x => p.Rgba[(((row * p.Width) + x) * 4) + 3] > 128);

    /// <summary>
    /// Weights each pixel by its alpha, so transparent surroundings do not pull the mean towards
    /// their hidden colour. Red 200 at full alpha and red 100 at alpha 51 give (200 + 20) / 1.2,
    /// about 183. A wholly transparent picture gives NaN, which fails the comparisons above.
    /// </summary>
    private static (double R, double G, double B) MeanColour(Picture p)
    {
        double r = 0, g = 0, b = 0, n = 0;
        for (var i = 0; i < p.Rgba.Length; i += 4)
        {
            var a = p.Rgba[i + 3] / 255.0;
            r += p.Rgba[i] * a;
            g += p.Rgba[i + 1] * a;
            b += p.Rgba[i + 2] * a;
            n += a;
        }

        return (r / n, g / n, b / n);
    }
}
