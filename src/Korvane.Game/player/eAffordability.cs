namespace Korvane.Game.player;

/// <summary>The local player's spender tier, from the total real-money spend.</summary>
public enum eAffordability
{
    None = 0,
    NonSpender = 1,
    LowSpender = 2,
    MediumSpender = 3,
    HighSpender = 4,
}
