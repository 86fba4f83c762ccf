/*
 * Receives the release of a press, even with the pointer elsewhere.
 */
namespace Korvane.Engine.UI;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
