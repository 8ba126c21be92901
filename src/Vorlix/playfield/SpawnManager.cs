/*
 * Creates one inactive obstacle per kind on the first frame and releases them at a fixed X with a
 * random height. Each GetEnemy method passes its own pool, template and height limits to Release,
 * which takes a free member or a new copy, places it and then activates it. PipeMove carries the
 * obstacle left from there and deactivates it past the simulated area, which makes it free for the
 * next release.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Keeps one pool per obstacle kind and releases obstacles at the entry line.</summary>
public sealed class SpawnManager : Behaviour
{
    public static SpawnManager? instance { get => GameRun.Current.SpawnManager; set => GameRun.Current.SpawnManager = value; }
    public readonly List<SceneObject> enemies1 = [];
    public readonly List<SceneObject> enemies2 = [];
    public readonly List<SceneObject> enemies3 = [];
    public readonly List<SceneObject> enemies4 = [];
    public readonly List<SceneObject> enemies5 = [];
    public readonly List<SceneObject> enemies6 = [];
    /// <summary>
    /// One copy of each kind is only the starting stock: a second release while the first is still
    /// active makes ObjectPool append another.
    /// </summary>
    public const int iEnemyCnt1 = 1;
    public const int iEnemyCnt2 = 1;
    public const int iEnemyCnt3 = 1;
    public const int iEnemyCnt4 = 1;
    public const int iEnemyCnt5 = 1;
    public const int iEnemyCnt6 = 1;
    public Template enemyPrefab1 = null!;
    public Template enemyPrefab2 = null!;
    public Template enemyPrefab3 = null!;
    public Template enemyPrefab4 = null!;
    public Template enemyPrefab5 = null!;
    public Template enemyPrefab6 = null!;
    /// <summary>
    /// The X of the entry line, the same for all six kinds; PipeMove moves obstacles towards lower
    /// X from here.
    /// </summary>
    public float fposition_X = 11.0f;

    protected override void OnCreated() => instance ??= this;

    protected override void OnFirstFrame()
    {
        CreateEnemys1();
        CreateEnemys2();
        CreateEnemys3();
        CreateEnemys4();
        CreateEnemys5();
        CreateEnemys6();
    }

    public void CreateEnemys1() => ObjectPool.Fill(this, enemies1, enemyPrefab1, iEnemyCnt1);

    public void CreateEnemys2() => ObjectPool.Fill(this, enemies2, enemyPrefab2, iEnemyCnt2);

    public void CreateEnemys3() => ObjectPool.Fill(this, enemies3, enemyPrefab3, iEnemyCnt3);

    public void CreateEnemys4() => ObjectPool.Fill(this, enemies4, enemyPrefab4, iEnemyCnt4);

    public void CreateEnemys5() => ObjectPool.Fill(this, enemies5, enemyPrefab5, iEnemyCnt5);

    public void CreateEnemys6() => ObjectPool.Fill(this, enemies6, enemyPrefab6, iEnemyCnt6);

    /// <summary>
    /// The two numbers limit the obstacle's Y, upper one first: this kind enters somewhere between
    /// 1.36 and -5.5.
    /// </summary>
    public SceneObject GetEnemy1() => Release(enemies1, enemyPrefab1, 1.36f, -5.5f);

    public SceneObject GetEnemy2() => Release(enemies2, enemyPrefab2, 1.94f, -5.7f);

    public SceneObject GetEnemy3() => Release(enemies3, enemyPrefab3, 1.97f, -5.75f);

    public SceneObject GetEnemy4() => Release(enemies4, enemyPrefab4, 1.66f, -5.57f);

    public SceneObject GetEnemy5() => Release(enemies5, enemyPrefab5, 1.66f, -5.57f);

    public SceneObject GetEnemy6() => Release(enemies6, enemyPrefab6, 1.66f, -5.57f);

    /// <summary>
    /// Makes every obstacle free again without shortening the lists, so grown pools keep their
    /// size.
    /// </summary>
    public void ClearEnemies()
    {
        ObjectPool.Clear(enemies1);
        ObjectPool.Clear(enemies2);
        ObjectPool.Clear(enemies3);
        ObjectPool.Clear(enemies4);
        ObjectPool.Clear(enemies5);
        ObjectPool.Clear(enemies6);
    }

    private SceneObject Release(List<SceneObject> pool, Template template, float yFirst, float ySecond)
    {
        var member = ObjectPool.Take(this, pool, template);
        // One random draw per release, whether the member was reused or newly made.
        var y = Scene.Random.Range(yFirst, ySecond);
        // Placing comes before activating, so a reused obstacle does not become active at the spot
        // where it was last switched off.
        return ObjectPool.PlaceThenActivate(member, new Vector3(fposition_X, y, 0.0f));
    }
}
