namespace Glimmerkin.Platform.Ui;

/// <summary>
/// An event with one argument and an ordered listener list: subscribing appends (duplicates
/// too), unsubscribing removes the last equal listener, raising with no listener does nothing.
/// </summary>
public class ValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void Subscribe(Action<T> listener) => _listeners.Add(listener);

    public void Unsubscribe(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void Raise(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }
}
