namespace Korvane.Engine.UI;

/// <summary>What a clip's track drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Uniform scale about the pivot.</summary>
    Scale,
    PositionX,
    PositionY,
    /// <summary>The alpha of the target's <see cref="CanvasGroup"/> (added when missing).</summary>
    Alpha,
}
