namespace Korvane.Engine.UI;

/// <summary>A control that takes typed text while it has the focus.</summary>
public interface IFocusable
{
    void OnFocus();
    void OnBlur();
    void OnText(char c);
    void OnKey(Input.Key key);
}
