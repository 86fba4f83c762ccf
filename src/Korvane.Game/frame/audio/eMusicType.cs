namespace Korvane.Game.frame.audio;

/// <summary>The background musics; every screen names the one it plays.</summary>
public enum eMusicType
{
    MainBG = 0,
    BattlegroundBG = 1,
}
