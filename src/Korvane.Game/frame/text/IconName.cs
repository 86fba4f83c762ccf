namespace Korvane.Game.frame.text;

/// <summary>One entry of a text's icon list: the marker written in texts and the picture drawn in its place.</summary>
public sealed class IconName
{
    public string name = "";
    /// <summary>Picture resource, e.g. "images/icons/gold".</summary>
    public string sprite = "";

    public IconName()
    {
    }

    public IconName(string name, string sprite)
    {
        this.name = name;
        this.sprite = sprite;
    }
}
