/*
 * Poses as a backend that is permanently online and signed in as "me", so game logic under test
 * can take its sending path without a server. CustomEvent adds to Events, which the test inspects
 * afterwards. Reset, Reconnect and Disconnect do nothing, so the reported state never changes,
 * while the other requests throw, which makes an unexpected call show up where it is made.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Platform;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Game.Tests.Platform;

/// <summary>For tests of game logic that only need to see which custom events it sends: records them and never
/// answers. Anything else is not supported.</summary>
public sealed class RecordingBackendClient : IBackendClient
{
    /// <summary>
    /// Entries stand in call order. Only the attribute values are kept, not their declared types,
    /// so a test cannot tell Int32 from Int64 here.
    /// </summary>
    public List<(string Code, JsonObject Attributes, bool Durable)> Events { get; } = [];

    public bool Available => true;

    public bool Authenticated => true;

    public string? UserId => "me";

    /// <summary>
    /// Stays zero even after a durable event, because events are recorded and not queued.
    /// </summary>
    public int PendingDurableCount => 0;

    /// <summary>
    /// The empty accessors accept a subscriber without storing it, so no handler is ever called;
    /// the same holds for the two events below.
    /// </summary>
    public event Action<bool>? AvailabilityChanged { add { } remove { } }

    public event Action<string>? AuthenticationCompleted { add { } remove { } }

    public event Action<string>? DurableUpdatesDelayed { add { } remove { } }

    public bool IdentityLost => false;

    /// <summary>
    /// Kept only so that it can be read back; nothing in this class calls it.
    /// </summary>
    public Action<ScriptMessage>? ScriptMessageListener { get; set; }

    public Action<TeamChatMessage>? TeamChatListener { get; set; }

    /// <summary>
    /// onReply is dropped, so game logic that continues in its reply handler stops at this point.
    /// </summary>
    public void CustomEvent(string shortCode, IReadOnlyDictionary<string, EventAttribute> attributes, bool durable, Action<ReplyEnvelope>? onReply)
    {
        // A JsonNode can have only one parent, so a value that already sits in another tree could
        // not be added here without cloning. The clone also keeps the record as it was at the time
        // of the call. A null value is recorded as null.
        var values = new JsonObject();
        foreach (var (name, attribute) in attributes)
            values[name] = attribute.Value?.DeepClone();
        Events.Add((shortCode, values, durable));
    }

    public void Reset() { }

    public void Reconnect() { }

    public void Disconnect() { }

    public void Send(BackendRequest request, bool durable, Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();

    public void DeviceAuthentication(string displayName, Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();

    public void UserNameAuthentication(string userName, string password, JsonObject? scriptData, Action<ReplyEnvelope>? onReply) =>
        throw new NotSupportedException();

    public void SocialAuthentication(string accessToken, SocialConnectOptions options, Action<ReplyEnvelope>? onReply) =>
        throw new NotSupportedException();

    public void AccountDetails(Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();

    public void ChangeDisplayName(string displayName, bool durable, Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();

    public void DownloadableItem(string shortCode, Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();

    public void ReadProperty(string shortCode, Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();

    public void TeamChatHistory(string teamId, Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();

    public void SendTeamChat(string teamId, string message, Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();

    public void ValidateReceipt(string signature, string signedData, Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();

    public void PushRegistration(string deviceOs, string pushId, Action<ReplyEnvelope>? onReply) => throw new NotSupportedException();
}
