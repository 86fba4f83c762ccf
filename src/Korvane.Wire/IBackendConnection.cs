namespace Korvane.Wire;

/// <summary>
/// The transport between the backend client and a server. Callbacks and events come on the connection's own
/// thread, never on the caller's; the client moves them to the main thread.
/// </summary>
public interface IBackendConnection : IDisposable
{
    /// <summary>Open and able to reach the server.</summary>
    bool IsAvailable { get; }

    /// <summary>Raised with the new value whenever <see cref="IsAvailable"/> changes.</summary>
    event Action<bool>? AvailabilityChanged;

    event Action<ScriptMessage>? ScriptMessageReceived;

    event Action<TeamChatMessage>? TeamChatReceived;

    /// <summary>Raised with <see cref="PushEnvelope.SyncedThrough"/>: the server's disk holds every commit up to it.</summary>
    event Action<long>? ServerSynced;

    /// <summary>Connects (a no-op when open). A new connection carries no sign-in until one is sent or resumed.</summary>
    void Open();

    /// <summary>Disconnects; requests still on their way end in a transport failure.</summary>
    void Close();

    /// <summary>Sends one request without waiting. <paramref name="onReply"/> runs at most once, with the server's
    /// reply or with a transport failure (<see cref="ReplyEnvelope.IsTransportFailure"/>).</summary>
    void Send(RequestEnvelope request, Action<ReplyEnvelope> onReply);
}
