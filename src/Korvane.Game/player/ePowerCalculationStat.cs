namespace Korvane.Game.player;

/// <summary>The stats of the power table; the configuration uses the member names.</summary>
public enum ePowerCalculationStat
{
    attack = 0,
    defense = 1,
    health = 2,
    commanding = 3,
    income = 4,
    army = 5,
    navy = 6,
    airforce = 7,
    missiles = 8,
    defenses = 9,
}
