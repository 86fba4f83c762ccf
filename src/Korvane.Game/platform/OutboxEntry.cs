using Korvane.Wire.Requests;

namespace Korvane.Game.Platform;

/// <summary>A durable request waiting in the outbox: its client-made id, its place in the sending order, its body.</summary>
internal sealed record OutboxEntry(long Sequence, string Id, BackendRequest Request);
