/*
 * Names the shield kinds; ShieldRules.Duration turns each into seconds, 0 for None.
 */
namespace Korvane.Rules.Store;

public enum eShieldType
{
    None = 0,
    EightHrs = 1,
    OneDay = 2,
    ThreeDays = 3,
    SevenDays = 4,
    Custom = 5,
}
