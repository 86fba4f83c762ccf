namespace Korvane.Engine.Text;

/// <summary>
/// A &lt;a href=…&gt; span. Char positions index the laid-out string (the opening tag's '&lt;' to just past the
/// closing tag, or the end when it is never closed); boxes are one per line the link's text covers.
/// </summary>
public struct LinkSpan
{
    public int CharStart, CharEnd;
    public int HrefStart, HrefLength;
    public int FirstBox, BoxCount;
}
