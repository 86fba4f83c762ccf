/*
 * Declares an empty static class, with no state or behaviour.
 */
namespace Korvane.Game;

internal static class AssemblyMarker
{
}
