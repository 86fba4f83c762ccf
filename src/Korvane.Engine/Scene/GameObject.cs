/*
 * Builds and edits the tree of named nodes a scene consists of, and works out for each node
 * whether it is effectively shown. SetActive and SetParent recompute the cached
 * m_activeInHierarchy flag and pass a change down through UpdateHierarchyActive, which has the
 * runtime show or hide components on the way. A node with a parent sits in that parent's child
 * list, and one without sits in its scene's root list, so parent link, lists and scene must change
 * together. Destroy queues the work with the runtime, while DestroyNow takes a subtree apart at
 * once, children first.
 */
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Engine.Scene;

/// <summary>
/// A named node of the scene graph: an active flag, a parent, ordered children and components. Every node has
/// a <see cref="RectTransform"/>, since everything the game shows is user interface.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> m_children = [];
    private readonly List<Component> m_components = [];
    private GameObject? m_parent;
    private bool m_activeSelf = true;
    /// <summary>
    /// Cached result of this node's own flag combined with its ancestors' flags. After construction
    /// it changes in UpdateHierarchyActive, so that components get their show or hide call along
    /// with it.
    /// </summary>
    private bool m_activeInHierarchy;
    private string m_name;

    public GameObject(string name, GameObject? parent = null)
    {
        m_name = name ?? "";
        var runtime = EngineRuntime.Current;
        rectTransform = new RectTransform();
        AttachComponent(rectTransform, runtime);
        if (parent != null)
        {
            m_parent = parent;
            parent.m_children.Add(this);
            parent.rectTransform.MarkLayoutDirty();
            // A new node has m_activeSelf true, so its effective state is simply the parent's.
            m_activeInHierarchy = parent.m_activeInHierarchy;
            scene = parent.scene;
        }
        else
        {
            // While a scene's builder runs this is the scene being built, otherwise the active
            // one.
            scene = runtime.Scenes.SceneForNewRoot;
            scene.AddRoot(this);
            m_activeInHierarchy = true;
        }
        // The runtime is told last, when parent, scene and active state are already in place for
        // whatever it does with the component.
        runtime.OnComponentAdded(rectTransform);
    }

    public string name
    {
        get => m_name;
        set => m_name = value ?? "";
    }

    public RectTransform rectTransform { get; }
    public GameObject? parent => m_parent;
    public Scene scene { get; internal set; }
    public bool activeSelf => m_activeSelf;
    /// <summary>
    /// DestroyNow leaves the cached flag as it was, so the destroyed check is what makes a dead
    /// node read as inactive.
    /// </summary>
    public bool activeInHierarchy => m_activeInHierarchy && !isDestroyed;
    public bool isDestroyed { get; internal set; }
    public int childCount => m_children.Count;
    public GameObject GetChild(int index) => m_children[index];
    public IReadOnlyList<GameObject> children => m_children;
    public IReadOnlyList<Component> components => m_components;

    /// <summary>Slash-separated names from the root, e.g. "Canvas/Popups/InfoPopup".</summary>
    public string path => m_parent == null ? m_name : m_parent.path + "/" + m_name;

    /// <summary>
    /// Found by a linear search. It gives -1 once the node is destroyed, because DestroyNow has
    /// taken it out of the list by then.
    /// </summary>
    public int siblingIndex => m_parent == null ? scene.IndexOfRoot(this) : m_parent.m_children.IndexOf(this);

    public override string ToString() => path;

    // ---------------------------------------------------------------- activation

    public void SetActive(bool value)
    {
        if (isDestroyed || m_activeSelf == value)
            return;
        m_activeSelf = value;
        // Under a hidden parent, SetActive(true) records the wish but shows nothing: the combined
        // value stays false and UpdateHierarchyActive returns early. When the parent is shown
        // later, its walk reads m_activeSelf and shows this node then.
        bool parentActive = m_parent == null || m_parent.m_activeInHierarchy;
        UpdateHierarchyActive(parentActive && value);
        (m_parent?.rectTransform ?? rectTransform).MarkLayoutDirty();
    }

    private void UpdateHierarchyActive(bool nowActive)
    {
        // No change here means no change further down either, so the whole subtree can be skipped.
        if (m_activeInHierarchy == nowActive)
            return;
        var runtime = EngineRuntime.Current;
        // Set before any component is called, so that steps read the new state and a nested
        // SetActive compares against it.
        m_activeInHierarchy = nowActive;
        // Components may reparent, add or destroy things while being shown or hidden: walk copies.
        var comps = m_components.ToArray();
        foreach (var c in comps)
        {
            // An earlier component's step may have destroyed or disabled this one since the copy
            // was taken.
            if (c.gameObject != this || c.isDestroyed || !c.enabled)
                continue;
            // A step switched this node back. The nested call has already walked the components
            // and children with the newer state, so going on would show or hide them wrongly.
            if (m_activeInHierarchy != nowActive)
                return;
            if (nowActive)
                runtime.Show(c);
            else
                runtime.Hide(c);
        }
        var kids = m_children.ToArray();
        foreach (var child in kids)
        {
            // A child that was moved away during the walk got its state from its own SetParent
            // call.
            if (child.m_parent != this)
                continue;
            // Uses the live flag, not nowActive, because the last component's step may have
            // flipped it after the check in the loop above.
            child.UpdateHierarchyActive(m_activeInHierarchy && child.m_activeSelf);
        }
    }

    // ---------------------------------------------------------------- hierarchy

    public void SetParent(GameObject? newParent, int index = -1)
    {
        // With the parent unchanged this is at most a reorder. For a root it does nothing, as
        // SetSiblingIndex ignores nodes without a parent.
        if (newParent == m_parent)
        {
            if (index >= 0)
                SetSiblingIndex(index);
            return;
        }
        // Climbs from the new parent to its root looking for this node. It runs before anything is
        // changed, so a refused move leaves the tree as it was.
        for (var p = newParent; p != null; p = p.m_parent)
        {
            if (p == this)
                throw new InvalidOperationException("An object cannot become its own descendant.");
        }
        var oldParent = m_parent;
        if (oldParent != null)
        {
            oldParent.m_children.Remove(this);
            oldParent.rectTransform.MarkLayoutDirty();
        }
        else
        {
            scene.RemoveRoot(this);
        }
        m_parent = newParent;
        if (newParent != null)
        {
            // An index out of range appends instead of failing: with 3 children, 0 to 3 insert at
            // that place, while -1 or 4 add at the end.
            if (index < 0 || index > newParent.m_children.Count)
                newParent.m_children.Add(this);
            else
                newParent.m_children.Insert(index, this);
            SetSceneRecursive(newParent.scene);
            newParent.rectTransform.MarkLayoutDirty();
        }
        else
        {
            // A detached node joins the scene for new roots, even if its old tree was kept alive.
            // It then goes with that scene at the next load unless KeepAlive is called for it.
            var s = EngineRuntime.Current.Scenes.SceneForNewRoot;
            SetSceneRecursive(s);
            s.AddRoot(this);
        }
        rectTransform.MarkLayoutDirty();
        // Comes last because it can run component steps, which should find the parent, sibling
        // order and scene already settled.
        UpdateHierarchyActive((newParent == null || newParent.m_activeInHierarchy) && m_activeSelf);
    }

    /// <summary>
    /// Each node stores its scene, so a move has to update the whole subtree.
    /// </summary>
    internal void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var c in m_children)
            c.SetSceneRecursive(s);
    }

    public void SetSiblingIndex(int index)
    {
        if (m_parent == null)
            return;
        var list = m_parent.m_children;
        // Removing first makes the index mean the final position. With 4 siblings, 3 remain after
        // the removal, so index 3 or anything larger clamps to 3 and puts the node last.
        list.Remove(this);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
        m_parent.rectTransform.MarkLayoutDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void RemoveChildInternal(GameObject child) => m_children.Remove(child);

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component is RectTransform)
            throw new InvalidOperationException("Every object already has its rect transform.");
        var runtime = EngineRuntime.Current;
        _ = component.table; // refuses a class with a virtual lifecycle step before it is attached
        AttachComponent(component, runtime);
        runtime.OnComponentAdded(component);
        if (Layout.Affects(component))
            rectTransform.MarkLayoutDirty();
        return component;
    }

    private void AttachComponent(Component c, EngineRuntime runtime)
    {
        // Checked before any field is written, so a component that is refused keeps its current
        // owner.
        if (c.gameObject != null)
            throw new InvalidOperationException("The component already belongs to an object.");
        c.gameObject = this;
        c.runtime = runtime;
        m_components.Add(c);
    }

    internal void RemoveComponentInternal(Component c)
    {
        m_components.Remove(c);
        if (Layout.Affects(c) && !isDestroyed)
            rectTransform.MarkLayoutDirty();
    }

    /// <summary>
    /// Returns the first live match in the order of attachment. T may be an interface, and since
    /// the rect transform is attached first, asking for Component itself yields that one.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is T t && !m_components[i].isDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t && !c.isDestroyed)
                into.Add(t);
        }
    }

    /// <summary>This object's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (var o = this; o != null; o = o.m_parent)
        {
            // An inactive node is passed over but does not end the climb, so an active ancestor
            // further up can still be found.
            if (!includeInactive && !o.activeInHierarchy)
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node rules out its whole subtree, since nothing below it can be active.
        if (!includeInactive && !activeInHierarchy)
            return null;
        var c = GetComponent<T>();
        if (c != null)
            return c;
        foreach (var child in m_children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Components of this object and every descendant, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(into);
        foreach (var child in m_children)
            child.GetComponentsInChildren(includeInactive, into);
    }

    // ---------------------------------------------------------------- finding

    /// <summary>Finds a descendant by a slash-separated relative path ("Panel/OkButton").</summary>
    public GameObject? Find(string relativePath)
    {
        // Walks the path's segments in place: animators resolve their targets every frame.
        var o = this;
        var rest = relativePath.AsSpan();
        // Empty segments are skipped, so "A//B/" resolves like "A/B" and an empty path returns
        // this node.
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (part.Length == 0)
                continue;
            GameObject? next = null;
            foreach (var c in o.m_children)
            {
                // The first live child with the name is taken and there is no backtracking: if two
                // children are called "Panel", "Panel/Ok" is looked up under the first one alone.
                if (!c.isDestroyed && part.SequenceEqual(c.m_name))
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
                return null;
            o = next;
        }
        return o;
    }

    /// <summary>Depth-first search of the subtree (this object included) for an object with the name.</summary>
    public GameObject? FindDeep(string objectName)
    {
        // The node is tested before its children, so an outer match wins over a deeper one in the
        // same branch.
        if (m_name == objectName && !isDestroyed)
            return this;
        foreach (var c in m_children)
        {
            var found = c.FindDeep(objectName);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Finds an object by its full path ("Root/Child/Leaf") or, without a slash, by name, among the
    /// loaded scenes and the kept-alive objects.</summary>
    public static GameObject? Find(string pathOrName, bool includeInactive = true)
    {
        var scenes = EngineRuntime.Current.Scenes;
        int slash = pathOrName.IndexOf('/');
        foreach (var root in scenes.AllRoots())
        {
            GameObject? found;
            if (slash < 0)
                found = root.FindDeep(pathOrName);
            else if (pathOrName.AsSpan(0, slash).SequenceEqual(root.m_name))
                found = root.Find(pathOrName[(slash + 1)..]);
            else
                found = null;
            if (found != null && (includeInactive || found.activeInHierarchy))
                return found;
        }
        return null;
    }

    public bool IsDescendantOf(GameObject other)
    {
        // The climb starts at this node, so a node counts as a descendant of itself.
        for (var p = this; p != null; p = p.m_parent)
        {
            if (p == other)
                return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- life and death

    /// <summary>Destroys the object and its subtree at the end of the frame; it is hidden at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.isDestroyed)
            return;
        EngineRuntime.Current.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.isDestroyed)
            return;
        EngineRuntime.Current.QueueDestroy(component);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void KeepAlive(GameObject obj)
    {
        var root = obj;
        // Scenes list roots alone, so keeping a nested object alive keeps its entire tree.
        while (root.m_parent != null)
            root = root.m_parent;
        EngineRuntime.Current.Scenes.MoveToKeepAlive(root);
    }

    internal void DestroyNow(EngineRuntime runtime)
    {
        if (isDestroyed)
            return;
        // Walks a copy because each child removes itself from m_children as it goes. Children go
        // before this node's own components, and isDestroyed is set after both, so the node still
        // counts as alive while its components are taken down.
        foreach (var child in m_children.ToArray())
            child.DestroyNow(runtime);
        foreach (var c in m_components.ToArray())
            runtime.DestroyComponentNow(c);
        isDestroyed = true;
        // The parent link itself is kept, so path still reads the same on a destroyed node.
        if (m_parent != null)
        {
            m_parent.m_children.Remove(this);
            m_parent.rectTransform.MarkLayoutDirty();
        }
        else
        {
            scene.RemoveRoot(this);
        }
    }

    /// <summary>Copies a template with its components and children under a parent. Set-up values are copied
    /// (references into the template's own subtree point into the copy); the copy's components get their
    /// creation step after the whole copy exists, as a scene's objects do.</summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent) =>
        CloneMap.Instantiate(template, parent);

    public static T Instantiate<T>(T template, GameObject? parent) where T : Component
    {
        var copy = CloneMap.Instantiate(template.gameObject, parent);
        // Finds the copied component by position: the template's place in its own component list
        // is used as the index into the copy's, which relies on the clone keeping that order.
        return (T)(object)copy.components[template.gameObject.components.ToList().IndexOf(template)];
    }

    /// <summary>
    /// Writes the flag without touching m_activeInHierarchy or calling any step. A later SetActive
    /// with the same value returns early, so it will not bring the two into line.
    /// </summary>
    internal void SetActiveSelfRaw(bool value) => m_activeSelf = value;
}
