using System.Text.Json.Nodes;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Game.Platform;

/// <summary>
/// The game's one way to the game backend. Every callback, reply handler and listener runs on the main thread.
/// Durable requests are kept on the device until the server has answered them, across outages and restarts.
/// </summary>
public interface IBackendClient
{
    /// <summary>The connection can reach the server (main-thread view, updated with the availability callback).</summary>
    bool Available { get; }

    /// <summary>A sign-in is held (also one kept from an earlier run, until the server refuses it).</summary>
    bool Authenticated { get; }

    /// <summary>The signed-in player's id, or null.</summary>
    string? UserId { get; }

    /// <summary>This device played before, but its sign-in was lost with its credential files: a guest sign-in now
    /// would make a new account, so the start-up offers to sign in first. Cleared by the next sign-in.</summary>
    bool IdentityLost { get; }

    /// <summary>Durable requests written but not yet answered.</summary>
    int PendingDurableCount { get; }

    /// <summary>Raised with true or false when the connection becomes available or unavailable.</summary>
    event Action<bool>? AvailabilityChanged;

    /// <summary>Raised with a text id when durable requests start to wait: for the server, after an answer that
    /// undid the request (its own fault, a busy or full store), or for room on the device's disk. They go out on their
    /// own once they can; each wait is raised once.</summary>
    event Action<string>? DurableUpdatesDelayed;

    /// <summary>Raised with the player id when a sign-in completes.</summary>
    event Action<string>? AuthenticationCompleted;

    /// <summary>The single listener of pushed script messages; setting it replaces the previous one.</summary>
    Action<ScriptMessage>? ScriptMessageListener { get; set; }

    /// <summary>The single listener of team-chat messages; setting it replaces the previous one.</summary>
    Action<TeamChatMessage>? TeamChatListener { get; set; }

    /// <summary>Forgets the sign-in and starts a fresh connection. Durable requests already written stay queued.</summary>
    void Reset();

    /// <summary>Connects again when disconnected; the kept sign-in is resumed and the durable queue replayed.</summary>
    void Reconnect();

    void Disconnect();

    /// <summary>Sends any request; a durable one is written to the outbox before this returns.</summary>
    void Send(BackendRequest request, bool durable, Action<ReplyEnvelope>? onReply);

    void DeviceAuthentication(string displayName, Action<ReplyEnvelope>? onReply);

    void UserNameAuthentication(string userName, string password, JsonObject? scriptData, Action<ReplyEnvelope>? onReply);

    void SocialAuthentication(string accessToken, SocialConnectOptions options, Action<ReplyEnvelope>? onReply);

    void AccountDetails(Action<ReplyEnvelope>? onReply);

    void ChangeDisplayName(string displayName, bool durable, Action<ReplyEnvelope>? onReply);

    void CustomEvent(string shortCode, IReadOnlyDictionary<string, EventAttribute> attributes, bool durable, Action<ReplyEnvelope>? onReply);

    void DownloadableItem(string shortCode, Action<ReplyEnvelope>? onReply);

    void ReadProperty(string shortCode, Action<ReplyEnvelope>? onReply);

    void TeamChatHistory(string teamId, Action<ReplyEnvelope>? onReply);

    void SendTeamChat(string teamId, string message, Action<ReplyEnvelope>? onReply);

    void ValidateReceipt(string signature, string signedData, Action<ReplyEnvelope>? onReply);

    void PushRegistration(string deviceOs, string pushId, Action<ReplyEnvelope>? onReply);
}
