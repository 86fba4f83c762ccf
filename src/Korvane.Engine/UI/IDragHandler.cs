namespace Korvane.Engine.UI;

/// <summary>Receives a drag that started on it or a child once the pointer moved past the drag threshold.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}
