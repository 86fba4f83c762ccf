/*
 * Maps each short code to one script instance: WithBuiltIns finds scripts by reflection and passes
 * them to Register, which fills the dictionary Find reads.
 */
using System.Reflection;

namespace Korvane.Server.Scripts;

/// <summary>The server scripts by short code: every <see cref="ServerScript"/> of this assembly, plus any registered.</summary>
public sealed class ScriptRegistry
{
    private readonly Dictionary<string, ServerScript> m_scripts = new(StringComparer.Ordinal);

    public static ScriptRegistry WithBuiltIns()
    {
        var registry = new ScriptRegistry();
        foreach (var type in typeof(ServerScript).Assembly.GetTypes())
        {
            // CreateInstance below needs a public parameterless constructor; a concrete script
            // without one is skipped silently.
            if (type.IsAbstract || !type.IsSubclassOf(typeof(ServerScript)) || type.GetConstructor(Type.EmptyTypes) == null)
                continue;
            registry.Register((ServerScript)Activator.CreateInstance(type)!);
        }
        return registry;
    }

    public IEnumerable<ServerScript> All => m_scripts.Values;

    public void Register(ServerScript script)
    {
        // A repeated code leaves the first script in place and throws, so two built-ins sharing
        // one make WithBuiltIns fail.
        if (!m_scripts.TryAdd(script.ShortCode, script))
            throw new InvalidOperationException($"Two scripts share the short code \"{script.ShortCode}\".");
    }

    /// <summary>
    /// Matches case-sensitively; an unknown code gives null.
    /// </summary>
    public ServerScript? Find(string shortCode) => m_scripts.GetValueOrDefault(shortCode);
}
