/*
 * Builds requests for the tests, passes them through a connection as JSON and reads the reply
 * back, so serialization is exercised on each call. SignIn and the test classes go through Send,
 * Event supplies the script calls, and ErrorCode reduces a reply to text that can be compared.
 */
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Tests;

/// <summary>Requests sent the way the wire carries them (JSON both ways), and signed-in connections.</summary>
internal static class Requests
{
    public static ReplyEnvelope Send(ServerConnection c, BackendRequest request, bool durable = false, string id = "r1",
        long sequence = 0, string? outbox = null, long unansweredFrom = 0) =>
        WireJson.DeserializeReply(c.Handle(WireJson.Serialize(new RequestEnvelope
        {
            Id = id, Durable = durable, Sequence = sequence, Outbox = outbox, UnansweredFrom = unansweredFrom, Request = request,
        })));

    /// <summary>
    /// ToDictionary throws on a repeated attribute name, so each name may be given once.
    /// </summary>
    public static CustomEventRequest Event(string shortCode, params (string Name, EventAttribute Value)[] attributes) =>
        new() { ShortCode = shortCode, Attributes = attributes.ToDictionary(a => a.Name, a => a.Value) };

    /// <summary>A connection signed in as the device's guest, and the player id.</summary>
    public static (ServerConnection Connection, string Player, string Token) SignIn(BackendServer server, string device)
    {
        var connection = server.Connect(_ => { });
        var reply = Send(connection, new DeviceSignInRequest { DeviceId = device, DisplayName = "Guest " + device });
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        return (connection, reply.UserId!, reply.AuthToken!);
    }

    /// <summary>
    /// Gives the string stored under the error key; an error without such a string comes back as
    /// its whole JSON, and a reply without an error as "".
    /// </summary>
    public static string ErrorCode(ReplyEnvelope reply) =>
        reply.Error?[WireErrors.Key] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out string? code) ? code : reply.Error?.ToJsonString() ?? "";
}
