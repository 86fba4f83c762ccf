using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>Fades a whole subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (CanvasGroup)source;
        alpha = s.alpha;
        interactable = s.interactable;
        blocksRaycasts = s.blocksRaycasts;
    }
}
