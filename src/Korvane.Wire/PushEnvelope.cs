namespace Korvane.Wire;

/// <summary>What the server pushes unasked: exactly one of the members is set.</summary>
public sealed class PushEnvelope
{
    public ScriptMessage? Script { get; init; }

    public TeamChatMessage? TeamChat { get; init; }

    /// <summary>Every commit of the server up to this number is on its disk (see <see cref="ReplyEnvelope.SyncCommit"/>).</summary>
    public long? SyncedThrough { get; init; }
}
