/*
 * Checks the ranges and the repeatability of the seeded random source by drawing many values from
 * it. Fixed seeds make each run draw the same numbers, so the statistical checks cannot pass one
 * time and fail the next. The bounds are tested in both directions: values must stay inside them
 * and must also come close to them.
 */
namespace Vorlix.Platform.Tests.Services;

public class GameRandomTests
{
    [Theory]
    [InlineData(4.5f, -2f)]
    [InlineData(-2f, 4.5f)]
    [InlineData(3f, 3f)]
    [InlineData(0.75f, 0.25f)]
    public void Range_stays_within_its_bounds_whichever_comes_first(float first, float second)
    {
        var random = new GameRandom(7);
        var lo = Math.Min(first, second);
        var hi = Math.Max(first, second);
        var min = float.MaxValue;
        var max = float.MinValue;
        // With an even spread, 20,000 draws all but surely land within 0.1% of each end. For 4.5
        // and -2 the width is 6.5, so the lowest draw must be within 0.0065 of -2. For 3 and 3 the
        // allowance is zero and each draw must be exactly 3.
        for (var i = 0; i < 20_000; i++)
        {
            var v = random.Range(first, second);
            Assert.InRange(v, lo, hi);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }

        // Both ends are reached in practice, not only allowed.
        Assert.True(min - lo <= (hi - lo) * 0.001f, $"lowest {min}");
        Assert.True(hi - max <= (hi - lo) * 0.001f, $"highest {max}");
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_it_and_stay_in_it()
    {
        var random = new GameRandom(3);
        var farthest = 0f;
        for (var i = 0; i < 5_000; i++)
        {
            var p = random.InsideUnitSphere();
            Assert.True(p.Length() <= 1f, $"{p} is outside");
            farthest = Math.Max(farthest, p.Length());
        }

        // About 14% of a ball's volume lies beyond 0.95 of its radius, so 5,000 evenly spread
        // points reach it easily.
        Assert.True(farthest > 0.95f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_reseeding_starts_over()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // ToArray fixes the numbers at once. Left lazy, the query would draw fresh values from a
        // at each comparison.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(-10f, 10f)).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(-10f, 10f)));
        var other = new GameRandom(43);
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => other.Range(-10f, 10f)));

        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => a.Range(-10f, 10f)));
    }
}
