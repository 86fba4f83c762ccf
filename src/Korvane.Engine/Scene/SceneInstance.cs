using Korvane.Engine.Core;

namespace Korvane.Engine.Scene;

/// <summary>
/// The one live instance of a scene component that registers itself when created: a later duplicate destroys
/// itself, and the slot empties when the instance is destroyed or the headless host resets process state.
/// </summary>
public sealed class SceneInstance<T> where T : Component
{
    private T? m_value;

    public SceneInstance() => StaticState.RegisterReset(() => m_value = null);

    public T? Value => m_value is { isDestroyed: false } v ? v : null;

    /// <summary>Takes the slot; false when another instance lives, in which case this one's object (or, with
    /// <paramref name="destroyObject"/> false, just the component) is destroyed.</summary>
    public bool Claim(T self, bool destroyObject = true)
    {
        var live = Value;
        if (live != null && live != self)
        {
            if (destroyObject)
                GameObject.Destroy(self.gameObject);
            else
                GameObject.Destroy(self);
            return false;
        }
        m_value = self;
        return true;
    }

    public void Release(T self)
    {
        if (m_value == self)
            m_value = null;
    }
}
