/*
 * Names the booster kinds, giving each an explicit number from 0 to 5.
 */
namespace Korvane.Rules.Store;

public enum eBoosterType
{
    IncreaseXP = 0,
    IncreaseAttack = 1,
    IncreaseDefense = 2,
    IncreaseHealth = 3,
    ReduceHealingTime = 4,
    AntiScout = 5,
}
