/*
 * Copies an object tree in two passes. Instantiate first has CopyTree build the copy's objects and
 * bare components, recording each template member beside its counterpart, and then lets each
 * copied component take over its source's set-up through Remap. The map must be complete before
 * the second pass, because a field may point to an object anywhere in the tree.
 */
using System.Collections;

namespace Korvane.Engine.Scene;

/// <summary>The correspondence between a template's objects and components and those of its copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> m_map = new(ReferenceEqualityComparer.Instance);

    internal static GameObject Instantiate(GameObject template, GameObject? parent)
    {
        var runtime = EngineRuntime.Current;
        var map = new CloneMap();
        // Holds back creation steps until the method is left, so that OnCreate finds the fields
        // and the name already set; inside an outer construction they wait for that one's end.
        using var batch = runtime.BeginConstruction();
        var copy = CopyTree(template, parent, map);
        foreach (var pair in map.m_map)
        {
            if (pair.Key is Component src && pair.Value is Component dst)
                dst.CopySetUpFrom(src, map);
        }
        copy.name = template.name + "(Clone)";
        return copy;
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, CloneMap map)
    {
        var dst = new GameObject(src.name, parent);
        // Hidden before its components exist, so nothing is shown that the template has hidden.
        if (!src.activeSelf)
            dst.SetActive(false);
        map.m_map[src] = dst;
        map.m_map[src.rectTransform] = dst.rectTransform;
        foreach (var c in src.components)
        {
            // The new object already has its own RectTransform, paired above, so a second one must
            // not be made.
            if (c is UI.RectTransform || c.isDestroyed)
                continue;
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AddComponent(clone);
            map.m_map[c] = clone;
        }
        foreach (var child in src.children)
            CopyTree(child, dst, map);
        return dst;
    }

    /// <summary>A reference into the template's subtree becomes the copy's counterpart; lists of such
    /// references become new lists; everything else is shared as it is.</summary>
    public object? Remap(object? value)
    {
        if (value == null)
            return null;
        if (m_map.TryGetValue(value, out var mapped))
            return mapped;
        if (value is IList list && value.GetType().IsGenericType && !value.GetType().IsArray)
        {
            var elem = value.GetType().GetGenericArguments()[0];
            if (typeof(Component).IsAssignableFrom(elem) || elem == typeof(GameObject))
            {
                // A new list keeps the copy from changing the template's. The list itself is not
                // mapped, so two fields sharing one list end up with two.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(Remap(item));
                return copy;
            }
        }
        if (value is Array arr && arr.GetType().GetElementType() is { } et && (typeof(Component).IsAssignableFrom(et) || et == typeof(GameObject)))
        {
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++)
                copy.SetValue(Remap(arr.GetValue(i)), i);
            return copy;
        }
        return value;
    }

    public T? Remap<T>(T? value) where T : class => (T?)Remap((object?)value);
}
