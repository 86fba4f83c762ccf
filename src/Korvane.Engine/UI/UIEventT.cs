/*
 * Keeps listeners in the order they were added and calls each with the value given to Invoke.
 */
namespace Korvane.Engine.UI;

/// <summary>A list of listeners that a control calls with a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> m_listeners = [];

    public int listenerCount => m_listeners.Count;
    public void AddListener(Action<T> listener) => m_listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => m_listeners.Remove(listener);
    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke(T value)
    {
        int count = m_listeners.Count;
        if (count == 1)
        {
            m_listeners[0](value);
            return;
        }
        // Looping over a copy lets listeners add or remove others; such changes count from the
        // next Invoke.
        var snapshot = m_listeners.ToArray();
        foreach (var l in snapshot)
            l(value);
    }
}
