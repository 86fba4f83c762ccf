/*
 * Finds a component type's step methods by reflection once and keeps them as delegates, so that
 * Run merely loops over an array. For returns the cached table for a type, building it on first
 * use, and the constructor rejects virtual steps.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine.Scene;

/// <summary>Per component type, the chain of step methods found along its class hierarchy (base first),
/// compiled once into delegates so calling them each frame allocates nothing.</summary>
internal sealed class LifecycleTable
{
    private static readonly ConcurrentDictionary<Type, LifecycleTable> s_tables = new();
    private static readonly int s_stepCount = Enum.GetValues<LifecycleStep>().Length;

    private readonly Action<Component>[]?[] m_steps;

    private LifecycleTable(Type type)
    {
        m_steps = new Action<Component>[s_stepCount][];
        var chain = new List<Type>();
        // Collects from the derived class upwards, then reverses: for C : B : Component the order
        // becomes Component, B, C.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        for (int s = 0; s < s_stepCount; s++)
        {
            string name = ((LifecycleStep)s).ToString();
            var calls = new List<Action<Component>>();
            foreach (var t in chain)
            {
                // DeclaredOnly makes each class yield just its own method. Without it an inherited
                // step could be found again in a subclass and run twice.
                var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (method == null || method.ReturnType != typeof(void))
                    continue;
                if (method.IsVirtual)
                    throw new InvalidOperationException($"{t.Name}.{name} must not be virtual: every class's step runs, base first.");
                calls.Add(Compile(t, method));
            }
            // Null stands for a step no class declares, which keeps Has a plain null check.
            m_steps[s] = calls.Count == 0 ? null : [.. calls];
        }
    }

    /// <summary>
    /// A rejected type is not stored, so asking for it again throws again.
    /// </summary>
    public static LifecycleTable For(Type type) => s_tables.GetOrAdd(type, t => new LifecycleTable(t));

    public bool Has(LifecycleStep step) => m_steps[(int)step] != null;

    public void Run(LifecycleStep step, Component component)
    {
        var calls = m_steps[(int)step];
        if (calls == null)
            return;
        for (int i = 0; i < calls.Length; i++)
            calls[i](component);
    }

    private static Action<Component> Compile(Type declaring, MethodInfo method)
    {
        var make = typeof(LifecycleTable).GetMethod(nameof(MakeCall), BindingFlags.Static | BindingFlags.NonPublic)!;
        return (Action<Component>)make.MakeGenericMethod(declaring).Invoke(null, [method])!;
    }

    private static Action<Component> MakeCall<T>(MethodInfo method) where T : Component
    {
        // The delegate needs the declaring class as its parameter type. The cast holds for
        // subclasses too, so one base step serves them.
        var typed = method.CreateDelegate<Action<T>>();
        return c => typed((T)c);
    }
}
