/*
 * Receives a click when press and release find the same handler.
 */
namespace Korvane.Engine.UI;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
