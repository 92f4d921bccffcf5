namespace Vorthane.Tool;

/// <summary>
/// A list of listeners a scene object can carry: bound when the scene is built, added to by code,
/// raised by its owner. Listeners run in the order they were added; one added or removed while the
/// event is being raised takes effect from the next raise.
/// </summary>
[Serializable]
public class GameEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) l();
    }
}

/// <summary>The same with one argument.</summary>
[Serializable]
public class GameEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) l(value);
    }
}

[Serializable] public class NonParametersEvent : GameEvent;
[Serializable] public class IntEvent : GameEvent<int>;
[Serializable] public class StringEvent : GameEvent<string>;
[Serializable] public class BoolEvent : GameEvent<bool>;
[Serializable] public class DoubleEvent : GameEvent<double>;
