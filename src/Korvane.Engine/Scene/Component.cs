using System.Collections;
using System.Reflection;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle steps are plain non-virtual methods named after
/// <see cref="LifecycleStep"/>; the engine runs each class's own declaration, base class first.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;

    internal EngineRuntime runtime = null!;
    internal bool m_createdStep;
    internal bool m_startedStep;
    internal bool m_shown;
    internal int m_frameIndex = -1;
    internal LifecycleTable? m_table;

    public GameObject gameObject { get; internal set; } = null!;
    /// <summary>The engine this component runs in.</summary>
    public EngineRuntime engine => runtime;
    public RectTransform rectTransform => gameObject.rectTransform;
    public string name => gameObject.name;
    public bool isDestroyed { get; internal set; }

    internal LifecycleTable table => m_table ??= LifecycleTable.For(GetType());

    /// <summary>A disabled component is hidden and gets no per-frame step; its object stays as it is.</summary>
    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value || isDestroyed)
                return;
            m_enabled = value;
            if (UI.Layout.Affects(this))
                gameObject.rectTransform.MarkLayoutDirty();
            if (gameObject.activeInHierarchy && m_createdStep)
            {
                if (value)
                    runtime.Show(this);
                else
                    runtime.Hide(this);
            }
        }
    }

    public bool isActiveAndEnabled => m_enabled && !isDestroyed && gameObject.activeInHierarchy;

    protected GameClock Time => runtime.Time;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    // ---------------------------------------------------------------- delayed calls

    /// <summary>Runs the method after <paramref name="delaySeconds"/> of game time, under the method's name,
    /// so it can be cancelled or tested by that name. Delayed calls keep running while the object is hidden
    /// and end with the component.</summary>
    public void Invoke(Action method, float delaySeconds) => runtime.Scheduler.Schedule(this, method.Method.Name, method, delaySeconds, -1f);

    public void Invoke(string name, Action method, float delaySeconds) => runtime.Scheduler.Schedule(this, name, method, delaySeconds, -1f);

    public void InvokeRepeating(Action method, float delaySeconds, float repeatSeconds) =>
        runtime.Scheduler.Schedule(this, method.Method.Name, method, delaySeconds, MathF.Max(repeatSeconds, 0.0001f));

    public void CancelInvoke(string name) => runtime.Scheduler.Cancel(this, name);
    public void CancelInvoke(Action method) => runtime.Scheduler.Cancel(this, method.Method.Name);
    public void CancelInvoke() => runtime.Scheduler.Cancel(this, null);
    public bool IsInvoking(string name) => runtime.Scheduler.IsScheduled(this, name);
    public bool IsInvoking(Action method) => runtime.Scheduler.IsScheduled(this, method.Method.Name);

    // ---------------------------------------------------------------- routines

    /// <summary>Starts a resumable routine. It yields null (next frame), <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
    /// <see cref="WaitWhile"/>, another routine or an enumerator to run to its end. Routines stop when the
    /// object is hidden or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!isActiveAndEnabled)
            throw new InvalidOperationException($"Routine started on inactive object '{gameObject.path}'.");
        return runtime.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
            runtime.Routines.Stop(routine);
    }

    public void StopAllRoutines() => runtime.Routines.StopAll(this);

    // ---------------------------------------------------------------- copying

    /// <summary>Copies the set-up of a template's component. By default: public instance fields and fields
    /// marked <see cref="SetUpAttribute"/> (fields named "m_…" are state and start fresh), with references into the template's subtree remapped. Engine
    /// components override this to copy their properties.</summary>
    protected internal virtual void CopySetUpFrom(Component source, CloneMap map)
    {
        for (var t = GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral)
                    continue;
                // Set-up fields are public and unprefixed; "m_" fields are the component's own state.
                bool setUp = f.GetCustomAttribute<SetUpAttribute>() != null || (f.IsPublic && !f.Name.StartsWith("m_", StringComparison.Ordinal));
                if (!setUp)
                    continue;
                f.SetValue(this, map.Remap(f.GetValue(source)));
            }
        }
        m_enabled = source.m_enabled;
    }

    public override string ToString() => $"{GetType().Name} on {gameObject?.path}";
}
