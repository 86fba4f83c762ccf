/*
 * Receives wheel movement over it or a child, in scrollDelta.
 */
namespace Korvane.Engine.UI;

public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}
