/*
 * Defense is 4 here but 3 among the drill types, so never cast between the two.
 */
namespace Korvane.Game.military;

public enum eUnitCommandType
{
    Army = 0,
    Navy = 1,
    Airforce = 2,
    Missiles = 3,
    Defense = 4,
}
