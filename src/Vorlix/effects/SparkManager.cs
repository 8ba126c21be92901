/*
 * Hands out impact sparks from a list kept through ObjectPool, which is filled on the first frame
 * and then drawn on by each request; other code reaches the manager through the run's static slot.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The pool of impact sparks.</summary>
public sealed class SparkManager : Behaviour
{
    public static SparkManager? instance { get => GameRun.Current.SparkManager; set => GameRun.Current.SparkManager = value; }
    public int iCount = 1;
    public Template sparkSmallPrefab = null!;
    public readonly List<SceneObject> mList = [];

    /// <summary>
    /// The first manager created in a run takes the slot, and a later one leaves it alone.
    /// </summary>
    protected override void OnCreated() => instance ??= this;

    protected override void OnFirstFrame() => CreateSparkSmall();

    public void CreateSparkSmall() => ObjectPool.Fill(this, mList, sparkSmallPrefab, iCount);

    /// <summary>Shows a spark at <paramref name="pos"/>: placed first, then activated.</summary>
    public SceneObject GetSparkSmall(Vector3 pos)
    {
        var member = ObjectPool.Take(this, mList, sparkSmallPrefab);
        return ObjectPool.PlaceThenActivate(member, pos);
    }

    public void Clear() => ObjectPool.Clear(mList);
}
