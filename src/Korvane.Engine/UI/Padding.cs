/*
 * Carries four edge insets by value, so copied groups share none.
 */
namespace Korvane.Engine.UI;

public struct Padding(float left, float top, float right, float bottom)
{
    public float left = left, top = top, right = right, bottom = bottom;

    public static Padding All(float v) => new(v, v, v, v);
}
