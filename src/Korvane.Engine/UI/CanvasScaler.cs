namespace Korvane.Engine.UI;

/// <summary>How a canvas scales from its reference resolution to the screen.</summary>
public sealed class CanvasScaler
{
    public float referenceWidth { get; set; } = 1080;
    public float referenceHeight { get; set; } = 1920;

    /// <summary>0 matches the width, 1 the height, values between blend them (logarithmically).</summary>
    public float matchWidthOrHeight { get; set; } = 1f;

    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        float lw = MathF.Log2(screenWidth / referenceWidth);
        float lh = MathF.Log2(screenHeight / referenceHeight);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }
}
