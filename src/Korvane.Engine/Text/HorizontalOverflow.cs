namespace Korvane.Engine.Text;

public enum HorizontalOverflow : byte
{
    /// <summary>Lines wrap at spaces to the rect's width; a word wider than the rect breaks between characters.</summary>
    Wrap,
    /// <summary>Lines break only at '\n' and may run past the rect.</summary>
    Overflow,
}
