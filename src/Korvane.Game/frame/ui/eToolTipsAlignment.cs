namespace Korvane.Game.frame.ui;

/// <summary>The corner of the tooltip bubble that carries its arrow and hangs at the given point.</summary>
public enum eToolTipsAlignment
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,
}
