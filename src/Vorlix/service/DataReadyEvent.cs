namespace Vorlix;

/// <summary>A list of callbacks without arguments; removing a callback removes every subscription of it.</summary>
public sealed class DataReadyEvent
{
    private readonly List<Action> callbacks = [];

    public int Count => callbacks.Count;

    public void Subscribe(Action callback) => callbacks.Add(callback);

    public void Unsubscribe(Action callback) => callbacks.RemoveAll(c => c == callback);

    /// <summary>Calls the callbacks subscribed at this moment.</summary>
    public void Fire()
    {
        foreach (var callback in callbacks.ToArray())
        {
            callback();
        }
    }
}
