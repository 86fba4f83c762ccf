/*
 * Captain influence is summed for one stat together with one command.
 */
namespace Korvane.Game.military;

public enum eStats
{
    Attack = 0,
    Defense = 1,
    Health = 2,
}
