/*
 * Receives the press on its object or a child graphic.
 */
namespace Korvane.Engine.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
