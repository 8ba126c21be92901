using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The scene's pools in a fixed order, so that a recording can name one by its place: the six
/// obstacle kinds, the three item kinds, the sparks.
/// </summary>
internal static class GamePools
{
    public const int Count = 10;

    public static (Behaviour Manager, List<SceneObject> List, Template Template) At(int id)
    {
        var s = SpawnManager.instance!;
        var items = ItemManager.instance!;
        var sparks = SparkManager.instance!;
        return id switch
        {
            0 => (s, s.enemies1, s.enemyPrefab1),
            1 => (s, s.enemies2, s.enemyPrefab2),
            2 => (s, s.enemies3, s.enemyPrefab3),
            3 => (s, s.enemies4, s.enemyPrefab4),
            4 => (s, s.enemies5, s.enemyPrefab5),
            5 => (s, s.enemies6, s.enemyPrefab6),
            6 => (items, items.listItem1, items.prefItemBurger),
            7 => (items, items.listItem2, items.preVegetable),
            8 => (items, items.listItem3, items.prefItemRock),
            9 => (sparks, sparks.mList, sparks.sparkSmallPrefab),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such pool"),
        };
    }

    public static int IdOf(List<SceneObject> list)
    {
        for (var id = 0; id < Count; id++)
        {
            if (ReferenceEquals(At(id).List, list))
            {
                return id;
            }
        }
        return -1;
    }

    /// <summary>The pools numbered below this take part in play: obstacles and items, not the sparks.</summary>
    public const int InPlayCount = Count - 1;

    /// <summary>Grows a pool by one inactive member, as a game that needed one more did.</summary>
    public static void Grow(int id)
    {
        var (manager, list, template) = At(id);
        var copy = manager.Scene.Instantiate(template, manager.Owner);
        copy.SetActive(false);
        list.Add(copy);
    }
}
