/*
 * Follows the items taken in a run from the replay to the drawn page, and checks the text form
 * that carries them. One test posts a real game and compares the titles on the page with the
 * pickups its recorder saw. The others call RunOutline directly: what follows the ~ in an outline
 * is read back as marks, and written from pickups.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;
using Vorlix.ScoreService.Boards;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>The items a verified run took, kept with its outline and marked on its drawing.</summary>
public sealed partial class RunMarkTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_verified_game_is_drawn_with_the_items_its_replay_saw_taken(Backend backend)
    {
        var (file, taken) = ItemGame.Played.Value;
        // Without an item the expected list would be empty and a page drawing no marks would pass.
        Assert.True(taken.Count > 0, "the game took no item");
        await using var service = await TestService.StartAsync(backend, new FakeTimeProvider(Friday));
        Assert.Equal(HttpStatusCode.OK, (await ReplaySaveTests.PostAsync(service, ItemGame.Player, file)).StatusCode);

        var page = await service.Http.GetStringAsync("");
        // Drawn on both boards, this week's and all time.
        var titles = MarkTitle().Matches(page).Select(m => m.Groups[1].Value).ToList();
        // Titles are compared in the order taken, so a burger at 12.5 s must read "burger at 12.5
        // s" in its place.
        var expected = taken.Select(p => $"{p.Kind.ToString().ToLowerInvariant()} at {p.Seconds:0.0} s").ToList();
        Assert.Equal([.. expected, .. expected], titles);
    }

    /// <summary>
    /// A mark is a kind letter and a time in tenths, its case telling the flyer: R331 is a rock at
    /// 33.1 s by flyer 2. In the last row x is no known kind, b has no time, and -4 and 7.5 are not
    /// plain digits, which leaves only B40.
    /// </summary>
    public static TheoryData<string, Pickup[]> Kept => new()
    {
        { "0369~b125,c200,R331", [new(12.5, PickupKind.Burger, 1), new(20.0, PickupKind.Carrot, 1), new(33.1, PickupKind.Rock, 2)] },
        // Kept before items were marked: the heights alone.
        { "0369", [] },
        { "0369~", [] },
        // A mark that does not read is left out, the rest drawn.
        { "0369~x12,b,c-4,r7.5,B40", [new(4.0, PickupKind.Burger, 2)] },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void The_marks_read_back_from_an_outline_and_leave_its_heights_alone(string outline, Pickup[] marks)
    {
        Assert.Equal(marks, RunOutline.Marks(outline));
        Assert.Equal(RunOutline.Heights("0369"), RunOutline.Heights(outline));
    }

    [Fact]
    public void Items_taken_are_written_in_tenths_by_kind_and_flyer_and_bounded()
    {
        // Times round to the nearest tenth: 12.46 s becomes 125 and reads back as 12.5, 7.06 s
        // becomes 71 and reads back as 7.1. The order given is kept, even with the rock at 0 s
        // second.
        Pickup[] taken = [new(12.46, PickupKind.Burger, 1), new(0, PickupKind.Rock, 2), new(7.06, PickupKind.Carrot, 2)];
        var outline = RunOutline.WithMarks("0369", taken);
        Assert.Equal("0369~b125,R0,C71", outline);
        Assert.Equal([new(12.5, PickupKind.Burger, 1), new(0, PickupKind.Rock, 2), new(7.1, PickupKind.Carrot, 2)], RunOutline.Marks(outline));
        Assert.Equal("0369", RunOutline.WithMarks("0369", []));

        // Fifty more than the limit: the first MaxMarks survive and the later ones are dropped.
        // Whole seconds lose nothing to rounding, so the pickups compare equal.
        var many = Enumerable.Range(0, RunOutline.MaxMarks + 50).Select(i => new Pickup(i, PickupKind.Burger, 1)).ToList();
        Assert.Equal(many.Take(RunOutline.MaxMarks), RunOutline.Marks(RunOutline.WithMarks("0369", many)));
    }

    [GeneratedRegex("""class="mark (?:burger|carrot|rock)"[^>]*><title>([^<]*)</title>""")]
    private static partial Regex MarkTitle();
}
