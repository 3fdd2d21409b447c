namespace Corvath.Engine;

/// <summary>Handlers of a control's event (a click), called in the order they were added.</summary>
public sealed class UIEvent
{
    readonly List<Action> handlers = new();

    public int Count => handlers.Count;
    public void Add(Action handler) { if (handler != null) handlers.Add(handler); }
    public void Remove(Action handler) => handlers.Remove(handler);
    public void Clear() => handlers.Clear();

    /// <summary>Calls every handler; one that fails is logged and the others still run.</summary>
    public void Invoke()
    {
        // A handler may add or remove handlers (a screen that closes itself): walk a copy.
        var copy = handlers.ToArray();
        foreach (var h in copy)
        {
            try { h(); }
            catch (Exception e) { Log.Dev("UI handler failed: " + e.Message + "\n" + e.StackTrace); }
        }
    }
}

/// <summary>Handlers of a control's value change.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> handlers = new();

    public int Count => handlers.Count;
    public void Add(Action<T> handler) { if (handler != null) handlers.Add(handler); }
    public void Remove(Action<T> handler) => handlers.Remove(handler);
    public void Clear() => handlers.Clear();

    public void Invoke(T value)
    {
        var copy = handlers.ToArray();
        foreach (var h in copy)
        {
            try { h(value); }
            catch (Exception e) { Log.Dev("UI handler failed: " + e.Message + "\n" + e.StackTrace); }
        }
    }
}
