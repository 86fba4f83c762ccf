using Korvane.Wire.Requests;

namespace Korvane.Wire;

/// <summary>One request on the wire: the client-made id that its reply carries back, and for a durable request
/// the outbox sequence number; the server answers a durable id it has seen with the reply it stored.</summary>
public sealed class RequestEnvelope
{
    public string Id { get; init; } = "";

    public bool Durable { get; init; }

    /// <summary>The outbox order of a durable request (0 otherwise); the client sends in this order.</summary>
    public long Sequence { get; init; }

    /// <summary>A durable request's outbox: a random id the outbox made for itself, so that what one device's outbox
    /// acknowledges never touches another's.</summary>
    public string? Outbox { get; init; }

    /// <summary>The lowest sequence of this player's durable requests still unanswered in the outbox: every one below
    /// it was answered and is gone from the outbox for good, so the server may forget their replies.</summary>
    public long UnansweredFrom { get; init; }

    public required BackendRequest Request { get; init; }
}
