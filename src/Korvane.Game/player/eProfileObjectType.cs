namespace Korvane.Game.player;

/// <summary>What a profile record stands for; handed to its boosters and per-profile managers.</summary>
public enum eProfileObjectType
{
    PlayerProfile = 0,
    OpponentProfile = 1,
    BattleLogProfile = 2,
}
