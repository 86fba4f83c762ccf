/*
 * Keeps the ordered list of a scene's parentless objects, which GameObject and SceneManager update
 * as objects are created, moved or destroyed.
 */
namespace Korvane.Engine.Scene;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_roots = [];

    internal Scene(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<GameObject> roots => m_roots;

    internal void AddRoot(GameObject o)
    {
        // Adding a root twice keeps its first position.
        if (!m_roots.Contains(o))
            m_roots.Add(o);
        o.scene = this;
    }

    internal void RemoveRoot(GameObject o) => m_roots.Remove(o);
    internal int IndexOfRoot(GameObject o) => m_roots.IndexOf(o);
}
