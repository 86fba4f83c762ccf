namespace Korvane.Game.frame.util;

/// <summary>Which side of the reference resolution the canvases match: the height (16:9 and wider) or the width
/// (screens taller than 16:9, where matching the height would cut the sides off).</summary>
public enum eScreenScaleType
{
    HeightPerfect = 0,
    WidthPerfect = 1,
}
