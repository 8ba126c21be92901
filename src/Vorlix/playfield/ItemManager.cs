/*
 * Fills three lists with inactive copies on the first frame and then hands members out at a given
 * position. Each Get method goes through Release, which reuses the first inactive member or lets
 * ObjectPool append a new copy. An item returns to its pool simply by being deactivated, which
 * FloatingItem does on pickup or on leaving the view.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Keeps the pools of the three floating item kinds.</summary>
public sealed class ItemManager : Behaviour
{
    /// <summary>
    /// The start size of each list, so 15 copies in all; a pool grows past it when every member is
    /// in use.
    /// </summary>
    public int iItemCount = 5;
    public static ItemManager? instance { get => GameRun.Current.ItemManager; set => GameRun.Current.ItemManager = value; }
    public Template prefItemBurger = null!;
    public Template preVegetable = null!;
    public Template prefItemRock = null!;
    public readonly List<SceneObject> listItem1 = [];
    public readonly List<SceneObject> listItem2 = [];
    /// <summary>
    /// CarriedValues stores the rocks' spin by position in this list, so its order matters.
    /// </summary>
    public readonly List<SceneObject> listItem3 = [];

    protected override void OnCreated() => instance ??= this;

    protected override void OnFirstFrame()
    {
        CreateItem1(iItemCount);
        CreateItem2(iItemCount);
        CreateItem3(iItemCount);
    }

    public void CreateItem1(int ItemCount) => ObjectPool.Fill(this, listItem1, prefItemBurger, ItemCount);

    public void CreateItem2(int ItemCount) => ObjectPool.Fill(this, listItem2, preVegetable, ItemCount);

    public void CreateItem3(int ItemCount) => ObjectPool.Fill(this, listItem3, prefItemRock, ItemCount);

    public SceneObject GetItemBurger(Vector3 pos) => Release(listItem1, prefItemBurger, pos);

    public SceneObject GetItemVegetable(Vector3 pos) => Release(listItem2, preVegetable, pos);

    public SceneObject GetItemRock(Vector3 pos) => Release(listItem3, prefItemRock, pos);

    /// <summary>
    /// Deactivates the members but keeps them listed, so copies added during a game stay available.
    /// </summary>
    public void ClearItems()
    {
        ObjectPool.Clear(listItem1);
        ObjectPool.Clear(listItem2);
        ObjectPool.Clear(listItem3);
    }

    /// <summary>Activates first, then places.</summary>
    private SceneObject Release(List<SceneObject> pool, Template template, Vector3 pos)
    {
        var member = ObjectPool.Take(this, pool, template);
        member.SetActive(true);
        member.Position = pos;
        return member;
    }
}
