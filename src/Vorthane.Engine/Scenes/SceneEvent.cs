namespace Vorthane.Engine;

/// <summary>
/// A list of listeners a scene object carries: a button's click, a slider's change, a toy's own
/// events. Listeners run in the order they were added; one added or removed while the event is
/// raised takes effect from the next raise. The list is plain data, so a copied object gets its
/// own, with listeners on copied behaviours pointed at the copies.
/// </summary>
[Serializable]
public class SceneEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        if (listeners.Count == 1) { listeners[0](); return; }
        using var snapshot = new ListSnapshot<Action>(listeners);
        foreach (var l in snapshot.Items) l();
    }
}

/// <summary>The same with one argument (a slider's new value, a loaded scene's name).</summary>
[Serializable]
public class SceneEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        if (listeners.Count == 1) { listeners[0](value); return; }
        using var snapshot = new ListSnapshot<Action<T>>(listeners);
        foreach (var l in snapshot.Items) l(value);
    }
}
