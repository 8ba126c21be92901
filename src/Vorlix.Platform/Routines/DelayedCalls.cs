using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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

    private static Action<Behaviour> Resolve(
        [DynamicallyAccessedMembers(BehaviourMembers.Reflected)] Type type, string methodName)
    {
        if (Methods.TryGetValue((type, methodName), out var known))
        {
            return known;
        }
        var method = type.GetMethod(
            methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes)
            ?? throw new MissingMethodException(type.Name, methodName);
        // No allocation per call, the method's own exceptions arrive unwrapped, and it needs no code
        // generated at run time (a natively compiled build cannot).
        var invoker = MethodInvoker.Create(method);
        return Methods.GetOrAdd((type, methodName), target => invoker.Invoke(target));
    }

    private readonly record struct Pending(Behaviour Target, Action<Behaviour> Call, double DueAt);
}
