namespace Korvane.Wire;

/// <summary>What the server pushes unasked: exactly one of the two members is set.</summary>
public sealed class PushEnvelope
{
    public ScriptMessage? Script { get; init; }

    public TeamChatMessage? TeamChat { get; init; }
}
