/*
 * Grades run from fastest to slowest, so a larger number means slower.
 */
namespace Korvane.Game.military;

public enum eUnitSpeed
{
    VeryFast = 0,
    Fast = 1,
    Normal = 2,
    Slow = 3,
    VerySlow = 4,
}
