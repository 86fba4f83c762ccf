using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>A fetched opponent's record.</summary>
public sealed class OpponentProfile() : Profile(eProfileObjectType.OpponentProfile);
