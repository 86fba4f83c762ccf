namespace Korvane.Engine.UI;

/// <summary>A button: a press and release on it calls <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent onClick { get; private set; } = new();

    public void OnPointerDown(PointerEvent e)
    {
        if (IsInteractable())
            ApplyTint(true);
    }

    public void OnPointerUp(PointerEvent e) => ApplyTint(false);

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable())
            onClick.Invoke();
    }

    /// <summary>Clicks from code, as a player's press would (ignored when not interactable).</summary>
    public void Press()
    {
        if (isActiveAndEnabled && IsInteractable())
            onClick.Invoke();
    }
}
