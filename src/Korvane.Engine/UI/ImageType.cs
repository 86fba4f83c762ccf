/*
 * Chooses how an Image draws its sprite.
 */
namespace Korvane.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    /// <summary>
    /// Partial picture, governed by Image.fillMethod and Image.fillAmount.
    /// </summary>
    Filled,
}
