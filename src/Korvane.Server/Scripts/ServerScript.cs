namespace Korvane.Server.Scripts;

/// <summary>
/// The server side of one custom event. A new script is one class deriving from this one, with a public
/// parameterless constructor, placed in the folder (and namespace) of its area: the registry finds it by itself.
/// The server has checked the attributes against <see cref="Attributes"/> before <see cref="Run"/> is called, and
/// runs it inside a transaction together with the record of a durable request.
/// </summary>
public abstract class ServerScript
{
    protected ServerScript(string shortCode, params ScriptAttribute[] attributes)
    {
        ShortCode = shortCode;
        Attributes = attributes;
    }

    public string ShortCode { get; }

    public IReadOnlyList<ScriptAttribute> Attributes { get; }

    /// <summary>The area the script belongs to: the last part of its namespace ("PlayerData", "Currency", …).</summary>
    public string Area => GetType().Namespace is { } ns ? ns[(ns.LastIndexOf('.') + 1)..] : "";

    /// <summary>Does the script's work; throw <see cref="ScriptFailure"/> (or call <see cref="ScriptContext.Refuse"/>)
    /// to refuse, which undoes every write made here.</summary>
    public abstract void Run(ScriptContext context);
}
