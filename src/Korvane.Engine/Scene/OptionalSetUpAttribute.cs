namespace Korvane.Engine.Scene;

/// <summary>Marks a set-up field (a reference a builder fills) that a builder may leave empty on purpose; the scene
/// lint reports every other one left unassigned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalSetUpAttribute : Attribute
{
}
