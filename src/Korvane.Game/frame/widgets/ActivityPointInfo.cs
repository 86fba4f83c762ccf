using Korvane.Engine.UI;

namespace Korvane.Game.frame.widgets;

/// <summary>One amount a panel can show as a floating text: where it rises from, its kind, and the amount the
/// caller writes before each showing (below 1 is not shown).</summary>
public sealed class ActivityPointInfo
{
    public RectTransform? transform;
    public eActivityEffectType effectType;
    public long value;
}
