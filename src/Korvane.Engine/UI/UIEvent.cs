namespace Korvane.Engine.UI;

/// <summary>A list of listeners that a control calls (a click, a value change).</summary>
public sealed class UIEvent
{
    private readonly List<Action> m_listeners = [];

    public int listenerCount => m_listeners.Count;
    public void AddListener(Action listener) => m_listeners.Add(listener);
    public void RemoveListener(Action listener) => m_listeners.Remove(listener);
    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke()
    {
        // Listeners may remove themselves or add others; call the ones present when the event fired.
        int count = m_listeners.Count;
        if (count == 1)
        {
            m_listeners[0]();
            return;
        }
        var snapshot = m_listeners.ToArray();
        foreach (var l in snapshot)
            l();
    }
}
