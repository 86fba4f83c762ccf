/*
 * Says, per axis of a ContentSizeFitter, whether the preferred size applies.
 */
namespace Korvane.Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
