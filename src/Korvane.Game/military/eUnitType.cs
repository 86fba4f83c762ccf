/*
 * None is 0, so a field left unset reads as None, not Infantry.
 */
namespace Korvane.Game.military;

public enum eUnitType
{
    None = 0,
    Infantry = 1,
    Tactical = 2,
    ArmoredVehicle = 3,
    Artillary = 4,
    Defense = 5,
}
