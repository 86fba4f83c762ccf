namespace Korvane.Engine.Scene;

/// <summary>Marks a non-public field as part of the interface set-up, so copies of a template keep it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetUpAttribute : Attribute
{
}
