namespace Korvane.Engine.Core;

/// <summary>
/// The notice that a value changed: listeners subscribe with <see cref="AddListener"/> (once each) and leave with
/// <see cref="RemoveListener"/>. Raising allocates nothing; a listener may remove itself or others while it runs,
/// and one added while the event is raised is first called at the next change.
/// </summary>
public sealed class ChangeEvent
{
    private readonly List<Action> m_listeners = [];

    public int listenerCount => m_listeners.Count;

    public void AddListener(Action listener)
    {
        if (!m_listeners.Contains(listener))
            m_listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => m_listeners.Remove(listener);

    public void RemoveAllListeners() => m_listeners.Clear();

    public void Raise()
    {
        // From the end: a listener that removes itself (or one before it) moves none still to be called.
        int count = m_listeners.Count;
        for (int i = count - 1; i >= 0; i--)
        {
            if (i < m_listeners.Count)
                m_listeners[i]();
        }
    }
}
