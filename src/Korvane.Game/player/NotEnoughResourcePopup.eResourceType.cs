namespace Korvane.Game.player;

public sealed partial class NotEnoughResourcePopup
{
    /// <summary>The resource that is short.</summary>
    public enum eResourceType
    {
        Cash = 0,
        Gold = 1,
    }
}
