namespace Korvane.Game.frame.widgets;

/// <summary>What a floating feedback text shows: its icon, sign and colour.</summary>
public enum eActivityEffectType
{
    Ammo,
    Supply,
    Cash,
    Gold,
    SkillPoint,
    XP,
}
