using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The pool mechanics shared by the managers: members are copies of a template under the
/// manager's object, free while inactive, never removed from their list.
/// </summary>
internal static class ObjectPool
{
    /// <summary>Appends <paramref name="count"/> inactive copies.</summary>
    public static void Fill(Behaviour manager, List<SceneObject> list, Template template, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var copy = manager.Scene.Instantiate(template, manager.Owner);
            copy.SetActive(false);
            list.Add(copy);
        }
    }

    /// <summary>The first free member in list order, or a new copy appended (left as the template made it).</summary>
    public static SceneObject Take(Behaviour manager, List<SceneObject> list, Template template)
    {
        foreach (var member in list)
        {
            if (!member.ActiveSelf)
            {
                return member;
            }
        }
        var copy = manager.Scene.Instantiate(template, manager.Owner);
        list.Add(copy);
        GameRecorder.instance?.PoolGrew(list);
        return copy;
    }

    /// <summary>Sets the position first, then activates.</summary>
    public static SceneObject PlaceThenActivate(SceneObject member, Vector3 position)
    {
        member.Position = position;
        member.SetActive(true);
        return member;
    }

    public static void Clear(List<SceneObject> list)
    {
        foreach (var member in list)
        {
            member.SetActive(false);
        }
    }
}
