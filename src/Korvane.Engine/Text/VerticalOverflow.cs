namespace Korvane.Engine.Text;

public enum VerticalOverflow : byte
{
    /// <summary>Lines that do not fit entirely in the rect's height are dropped.</summary>
    Truncate,
    Overflow,
}
