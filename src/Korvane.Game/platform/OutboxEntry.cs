using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Game.Platform;

/// <summary>A durable request waiting in the outbox: its client-made id, its place in the sending order, the player
/// it was made for (null: made before any sign-in, taken by the next one), its body. A row read back at a restart
/// holds the body's text until <see cref="ReadBack"/> turns it into the request (on a thread of its own, after the
/// start-up no longer waits for it).</summary>
internal sealed class OutboxEntry
{
    private byte[]? m_json;

    public OutboxEntry(long sequence, string id, string? player, BackendRequest request)
    {
        Sequence = sequence;
        Id = id;
        Player = player;
        Request = request;
    }

    /// <summary>A row read back from the file: its request's JSON as the file's UTF-8 bytes.</summary>
    public OutboxEntry(long sequence, string id, string? player, byte[] requestJson)
    {
        Sequence = sequence;
        Id = id;
        Player = player;
        m_json = requestJson;
    }

    public long Sequence { get; }

    public string Id { get; }

    /// <summary>Set once, under the client's queue lock, when the first sign-in claims a row made before any.</summary>
    public string? Player { get; set; }

    /// <summary>The request; null for a row read back from the file until <see cref="ReadBack"/>.</summary>
    public BackendRequest? Request { get; private set; }

    /// <summary>Turns the row's JSON into its request; false when it is not one (and the row has none).</summary>
    public bool ReadBack()
    {
        if (Request != null || m_json == null)
            return Request != null;
        try
        {
            Request = WireJson.DeserializeRequest(m_json);
            m_json = null;
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }
}
