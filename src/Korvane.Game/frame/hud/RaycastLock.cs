using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.hud;

/// <summary>
/// The tutorial's input lock of a bar: remembers the raycast flag of every graphic under an object, switches them
/// off, and puts them back. The engine has no instance ids, so the graphic itself is the key.
/// </summary>
public sealed class RaycastLock
{
    private readonly List<Graphic> m_graphics = [];
    private readonly Dictionary<Graphic, bool> m_flags = new(ReferenceEqualityComparer.Instance);

    /// <summary>A save while locked gives the graphics their flags back first, so a second lock cannot record the
    /// first one's "off" as the flags to restore.</summary>
    public void Save(GameObject root)
    {
        Restore();
        m_graphics.Clear();
        m_flags.Clear();
        foreach (var graphic in root.GetComponentsInChildren<Graphic>(true))
        {
            m_graphics.Add(graphic);
            m_flags[graphic] = graphic.raycastTarget;
            graphic.raycastTarget = false;
        }
    }

    public void Restore()
    {
        foreach (var graphic in m_graphics)
        {
            if (!graphic.isDestroyed && m_flags.TryGetValue(graphic, out bool flag))
                graphic.raycastTarget = flag;
        }
        m_graphics.Clear();
        m_flags.Clear();
    }
}
