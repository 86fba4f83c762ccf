/*
 * Orders anchors row by row: value / 3 is the row, value % 3 the column.
 */
namespace Korvane.Engine.Text;

public enum TextAnchor : byte
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
