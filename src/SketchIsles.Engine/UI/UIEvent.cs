namespace SketchIsles.Engine.UI;

/// <summary>An ordered list of listeners raised by an interface element (a click, a new value).</summary>
public class UIEvent
{
    readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order added; one that throws is reported and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { UIEventErrors.Report(e); }
        }
    }
}

/// <summary>An interface event carrying a value.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { UIEventErrors.Report(e); }
        }
    }
}

static class UIEventErrors
{
    public static void Report(Exception e)
    {
        if (Runtime.HasCurrent) Runtime.Current.ReportException(e, null);
        else throw e;
    }
}
