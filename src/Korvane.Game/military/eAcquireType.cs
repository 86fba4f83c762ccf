/*
 * CaptainsManager offers only Freemium captains for hire and rank-up, passing over Premium ones.
 */
namespace Korvane.Game.military;

public enum eAcquireType
{
    Premium = 0,
    Freemium = 1,
}
