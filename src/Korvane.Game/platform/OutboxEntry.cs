using Korvane.Wire.Requests;

namespace Korvane.Game.Platform;

/// <summary>A durable request waiting in the outbox: its client-made id, its place in the sending order, the player
/// it was made for (null: made before any sign-in, taken by the next one), its body.</summary>
internal sealed record OutboxEntry(long Sequence, string Id, string? Player, BackendRequest Request);
