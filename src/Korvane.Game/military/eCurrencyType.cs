/*
 * Tells cash from gold, with explicit numbers that hold if members are reordered.
 */
namespace Korvane.Game.military;

public enum eCurrencyType
{
    Cash = 0,
    Gold = 1,
}
