/*
 * Declares one internal static type that carries no state or behaviour.
 */
namespace Korvane.Wire;

internal static class AssemblyMarker
{
}
