/*
 * Member names form the saved-value keys and match saved rows, so renaming one orphans its state.
 */
namespace Korvane.Game.military;

public enum eMilitaryDrillType
{
    army = 0,
    navy = 1,
    airforce = 2,
    defense = 3,
}
