using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>Sizes its object to the preferred size of its layout group or text.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (ContentSizeFitter)source;
        horizontalFit = s.horizontalFit;
        verticalFit = s.verticalFit;
    }
}
