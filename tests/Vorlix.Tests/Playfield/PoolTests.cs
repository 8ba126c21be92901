/*
 * Checks the lists behind SpawnManager and ItemManager, which hand out scene objects and take them
 * back by deactivating them. A get returns the first inactive member in list order and appends a
 * new one only when all are active; a clear deactivates members but keeps them in the list and in
 * place. The managers fill their pools in their first frame, so most tests rely on Game being past
 * that point, and one builds a HeadlessHost itself to look at the moment before. Pool and Get turn
 * a kind number into the matching list or method, so that one test can cover the six obstacle
 * kinds.
 */
using System.Numerics;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Tests;

/// <summary>The obstacle and item pools of the real scene: fill, get in list order, growth and clear.</summary>
public class PoolTests
{
    /// <summary>
    /// Each row holds the kind, then the highest and the lowest release height. The range check
    /// takes them the other way round, low first.
    /// </summary>
    public static TheoryData<int, float, float> ObstacleKinds() => new()
    {
        { 1, 1.36f, -5.5f },
        { 2, 1.94f, -5.7f },
        { 3, 1.97f, -5.75f },
        { 4, 1.66f, -5.57f },
        { 5, 1.66f, -5.57f },
        { 6, 1.66f, -5.57f },
    };

    [Fact]
    public void The_first_frame_fills_one_inactive_obstacle_per_kind_and_five_inactive_items_per_kind()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var s = SpawnManager.instance!;
        foreach (var pool in new[] { s.enemies1, s.enemies2, s.enemies3, s.enemies4, s.enemies5, s.enemies6 })
        {
            var member = Assert.Single(pool);
            Assert.False(member.ActiveSelf);
            Assert.Same(s.Owner, member.Parent);
        }
        var items = ItemManager.instance!;
        // Pairs each list with the behaviour its members must carry, so a pool filled with the
        // wrong kind of item fails even though the counts agree.
        foreach (var (pool, behaviour) in new[] { (items.listItem1, typeof(item_burger)), (items.listItem2, typeof(item_carrot)), (items.listItem3, typeof(item_rock)) })
        {
            Assert.Equal(5, pool.Count);
            // Rules out one object being listed five times.
            Assert.Equal(5, pool.Distinct().Count());
            Assert.All(pool, m =>
            {
                Assert.False(m.ActiveSelf);
                Assert.Same(items.Owner, m.Parent);
                Assert.Contains(m.Components, c => c.GetType() == behaviour);
            });
        }
    }

    [Theory]
    [MemberData(nameof(ObstacleKinds))]
    public void An_obstacle_is_released_at_the_entry_line_and_the_pool_grows_only_when_every_member_is_out(int kind, float high, float low)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var s = SpawnManager.instance!;
        var pool = Pool(s, kind);
        var first = pool[0];

        var a = Get(s, kind);
        // The only member is already out, so this call has to append a second one.
        var b = Get(s, kind);

        Assert.Same(first, a);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.Count);
        Assert.Same(b, pool[1]);
        Assert.True(a.ActiveSelf && b.ActiveSelf);

        s.ClearEnemies();
        Assert.All(pool, m => Assert.False(m.ActiveSelf));
        Assert.Equal(2, pool.Count);

        // The release height varies from call to call, so one draw would prove little. Clearing
        // after each get frees both members, and the get must then return the first one again, not
        // the one used least recently.
        for (var i = 0; i < 40; i++)
        {
            var again = Get(s, kind);
            Assert.Same(first, again);
            Assert.True(again.ActiveSelf);
            Assert.Equal(11.0f, again.Position.X);
            Assert.InRange(again.Position.Y, low, high);
            Assert.Equal(0f, again.Position.Z);
            s.ClearEnemies();
        }
        // Forty more gets added nothing, because a free member was there each time.
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Obstacle_heights_spread_over_the_whole_range()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var s = SpawnManager.instance!;
        var ys = new List<float>();
        // The range from -5.5 to 1.36 is 6.86 units wide and each window checked below covers 1
        // unit at one end. If heights are drawn evenly, 200 draws miss such a window with a chance
        // of roughly 2 in 10^14.
        for (var i = 0; i < 200; i++)
        {
            ys.Add(s.GetEnemy1().Position.Y);
            s.ClearEnemies();
        }
        Assert.InRange(ys.Min(), -5.5f, -4.5f);
        Assert.InRange(ys.Max(), 0.36f, 1.36f);
    }

    [Fact]
    public void A_sixth_burger_is_appended_active_at_the_requested_place_when_all_five_are_out()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var items = ItemManager.instance!;
        // ToList makes the five gets run here, once and in order. Left lazy, they would run again
        // whenever the sequence was read. The equality below then shows that members are handed
        // out in list order.
        var five = Enumerable.Range(0, 5).Select(i => items.GetItemBurger(new Vector3(i, 2f, 0f))).ToList();
        Assert.Equal(items.listItem1, five);

        var sixth = items.GetItemBurger(new Vector3(3.5f, -1.25f, 0f));

        Assert.Equal(6, items.listItem1.Count);
        Assert.Same(sixth, items.listItem1[5]);
        Assert.True(sixth.ActiveSelf);
        Assert.Equal(new Vector3(3.5f, -1.25f, 0f), sixth.Position);
        Assert.Same(items.Owner, sixth.Parent);
        // Growth stays within one kind: the other two lists keep their five members.
        Assert.Equal(5, items.listItem2.Count);
        Assert.Equal(5, items.listItem3.Count);
    }

    [Fact]
    public void A_burger_taken_by_a_player_is_the_next_one_handed_out()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        Game.Hover(game.P0);
        var items = ItemManager.instance!;
        // These three gets take list positions 0, 1 and 2. Only the one at position 1 is placed on
        // the player, and the others are well out of reach.
        var far = items.GetItemBurger(new Vector3(6f, 3f, 0f));
        var taken = items.GetItemBurger(game.P0.Position);
        var other = items.GetItemBurger(new Vector3(6f, -1f, 0f));
        game.Step();
        Assert.False(taken.ActiveSelf);
        Assert.True(far.ActiveSelf && other.ActiveSelf);

        // Positions 1, 3 and 4 are free now, and the search from the front finds 1 first.
        var next = items.GetItemBurger(new Vector3(8f, 0.5f, 0f));

        Assert.Same(items.listItem1[1], next);
        Assert.Same(taken, next);
        Assert.True(next.ActiveSelf);
        Assert.Equal(new Vector3(8f, 0.5f, 0f), next.Position);
        Assert.Equal(5, items.listItem1.Count);
    }

    [Fact]
    public void Clearing_pools_that_are_all_free_changes_nothing()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var s = SpawnManager.instance!;
        var items = ItemManager.instance!;
        // The members are moved to places of their own before the first clear, so that a clear
        // which reset positions would show up.
        s.GetEnemy3().Position = new Vector3(4f, -2f, 0f);
        items.GetItemRock(new Vector3(2f, 1f, 0f));
        s.ClearEnemies();
        items.ClearItems();
        var members = AllMembers(s, items);
        // The tuples copy state and position at this moment. Holding only the objects would
        // compare them with themselves afterwards.
        var before = members.Select(m => (m, m.ActiveSelf, m.Position, m.Parent)).ToList();

        s.ClearEnemies();
        items.ClearItems();

        Assert.Equal(before, AllMembers(s, items).Select(m => (m, m.ActiveSelf, m.Position, m.Parent)).ToList());
        Assert.Equal(new Vector3(4f, -2f, 0f), s.enemies3[0].Position);
        Assert.Equal(new Vector3(2f, 1f, 0f), items.listItem3[0].Position);
    }

    [Fact]
    public void Before_the_fill_a_clear_does_nothing_and_a_get_makes_a_member_that_the_fill_queues_behind()
    {
        // The scene started but not yet stepped: the managers exist and have not had their first frame.
        using var host = new HeadlessHost(null, null, 7, services => GameScene.Create(services));
        // Start without Step leaves both pools empty, which the two checks below confirm before
        // anything else is tried.
        host.Scene.Start();
        using var inHost = host.Enter();
        var s = SpawnManager.instance!;
        var items = ItemManager.instance!;
        Assert.Empty(s.enemies1);
        Assert.Empty(items.listItem1);

        s.ClearEnemies();
        items.ClearItems();
        // With an empty list no free member can be found, so the get creates one, active and
        // positioned like any later one.
        var early = s.GetEnemy1();
        var burger = items.GetItemBurger(new Vector3(1f, 2f, 0f));

        Assert.True(early.ActiveSelf);
        Assert.Equal(11.0f, early.Position.X);
        Assert.InRange(early.Position.Y, -5.5f, 1.36f);
        Assert.True(burger.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 0f), burger.Position);

        host.Step();

        // The fill appends its usual number without counting what is there: 1 + 1 obstacles and 1
        // + 5 items. The early members stay first and stay active.
        Assert.Equal(2, s.enemies1.Count);
        Assert.Same(early, s.enemies1[0]);
        Assert.False(s.enemies1[1].ActiveSelf);
        Assert.Equal(6, items.listItem1.Count);
        Assert.Same(burger, items.listItem1[0]);
        Assert.All(items.listItem1.Skip(1), m => Assert.False(m.ActiveSelf));
    }

    /// <summary>
    /// Numbers outside 1 to 5 fall through to the sixth pool, here and in Get, so callers must pass
    /// 1 to 6.
    /// </summary>
    internal static List<SceneObject> Pool(SpawnManager s, int kind) => kind switch
    {
        1 => s.enemies1,
        2 => s.enemies2,
        3 => s.enemies3,
        4 => s.enemies4,
        5 => s.enemies5,
        _ => s.enemies6,
    };

    internal static SceneObject Get(SpawnManager s, int kind) => kind switch
    {
        1 => s.GetEnemy1(),
        2 => s.GetEnemy2(),
        3 => s.GetEnemy3(),
        4 => s.GetEnemy4(),
        5 => s.GetEnemy5(),
        _ => s.GetEnemy6(),
    };

    /// <summary>
    /// The fixed order of the lists lets two snapshots be compared element by element.
    /// </summary>
    private static List<SceneObject> AllMembers(SpawnManager s, ItemManager items) =>
        [.. s.enemies1, .. s.enemies2, .. s.enemies3, .. s.enemies4, .. s.enemies5, .. s.enemies6, .. items.listItem1, .. items.listItem2, .. items.listItem3];
}
