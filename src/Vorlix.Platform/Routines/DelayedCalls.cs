using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Vorlix.Platform;

/// <summary>Runs methods of behaviours, named by string, after a delay.</summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> Methods = new();

    private readonly Scene scene;
    private readonly List<Pending> pending = [];

    internal DelayedCalls(Scene scene) => this.scene = scene;

    public int Count => pending.Count;

    internal void Schedule(Behaviour target, string methodName, float delaySeconds)
    {
        var call = Resolve(target.GetType(), methodName);
        pending.Add(new Pending(target, call, scene.Time.FrameStartTime + Math.Max(0f, delaySeconds)));
    }

    /// <summary>Runs the calls that are due, in the order they were asked for.</summary>
    internal void RunDue()
    {
        var count = pending.Count;
        var now = scene.Time.FrameStartTime;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var p = pending[i];
            if (p.DueAt <= now + FrameTime.DueTolerance)
            {
                p.Call(p.Target);
            }
            else
            {
                pending[kept++] = p;
            }
        }
        // Calls scheduled while running stay behind the kept ones, in order.
        for (var i = count; i < pending.Count; i++)
        {
            pending[kept++] = pending[i];
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }

    private static Action<Behaviour> Resolve(Type type, string methodName) =>
        Methods.GetOrAdd((type, methodName), static key =>
        {
            var method = key.Item1.GetMethod(
                key.Item2,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                Type.EmptyTypes)
                ?? throw new MissingMethodException(key.Item1.Name, key.Item2);
            // A compiled call: no allocation per call, and the method's own exceptions arrive unwrapped.
            var target = Expression.Parameter(typeof(Behaviour), "target");
            var call = Expression.Call(Expression.Convert(target, key.Item1), method);
            return Expression.Lambda<Action<Behaviour>>(call, target).Compile();
        });

    private readonly record struct Pending(Behaviour Target, Action<Behaviour> Call, double DueAt);
}
