namespace Korvane.Game.frame.audio;

/// <summary>The sound effects. The "…ScrActive" sounds are a screen's ambience: played when it opens, faded out
/// when it closes.</summary>
public enum eSoundType
{
    Click = 0,
    BackOrClose = 1,
    TabClick = 2,
    AttackBtn = 3,
    LevelUp = 4,
    AttackSfx = 5,
    PvPAttack = 6,
    PvPVictory = 7,
    PvPDefeat = 8,
    FacilityConstructAndUpgrade = 9,
    AssignmentScrActive = 10,
    SpOpsScrActive = 11,
    BaseScrActive = 12,
    HospitalScrActive = 13,
    MilitaryDrillScrActive = 14,
    BankScrActive = 15,
    HomeScrActive = 16,
    UnitScrActive = 17,
    CaptainScrActive = 18,
    MercScrActive = 19,
    MenuScrActive = 20,
}
