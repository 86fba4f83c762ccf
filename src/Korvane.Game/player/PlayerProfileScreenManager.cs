using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>The player profile screen; its sections come with the profile feature.</summary>
public class PlayerProfileScreenManager : BaseScreen
{
    public enum ePlayerProfileSection
    {
        Assets = 0,
        Honors = 1,
        Stats = 2,
        Skills = 3,
        Settings = 4,
    }

    private ePlayerProfileSection m_plProfileSection = ePlayerProfileSection.Assets;

    /// <summary>The section the screen opens on; callers set it before showing the screen.</summary>
    public ePlayerProfileSection PlayerProfileSectionObj
    {
        get => m_plProfileSection;
        set => m_plProfileSection = value;
    }
}
