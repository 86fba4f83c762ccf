/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Korvane.Server;

internal static class AssemblyMarker
{
}
