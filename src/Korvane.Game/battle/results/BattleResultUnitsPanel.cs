using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Rules.Intelligence;

namespace Korvane.Game.battle;

/// <summary>
/// The units detail of a battle result: one row per army, navy and airforce kind taken into the battle on each
/// side (level, taken, killed, injured). The local player's side is always shown; the opponent's only while its
/// anti-scout booster is off and the local intelligence centre reveals units.
/// </summary>
public sealed class BattleResultUnitsPanel : BaseUI
{
    public GameObject? playerUnitListPanel;
    public GameObject? opponentUnitListPanel;
    public Func<GameObject, BattleResultUnitInfoPanel>? unitRowTemplate;
    public GameObject? headerObj;
    public Text? unitsLockInfoTxt;
    public GameObject? noPlayerUnitTxtObj;
    public GameObject? noOpponentUnitTxtObj;

    private IReadOnlyList<UnitInfo> m_playerUnitList = [];
    private IReadOnlyList<UnitInfo> m_opponentUnitList = [];
    private Profile? m_opponentProfile;

    public IReadOnlyList<UnitInfo> PlayerUnitList { get => m_playerUnitList; set => m_playerUnitList = value ?? []; }
    public IReadOnlyList<UnitInfo> OpponentUnitList { get => m_opponentUnitList; set => m_opponentUnitList = value ?? []; }
    public Profile? OpponentProfileObj { get => m_opponentProfile; set => m_opponentProfile = value; }

    private void OnShow()
    {
        AddPlayerUnits();
        AddOpponentUnits();
    }

    private void OnHide()
    {
        Clear(playerUnitListPanel);
        Clear(opponentUnitListPanel);
    }

    private static bool Taken(UnitInfo u) =>
        u.SelectedQty > 0 && u.UnitCommandType is not (eUnitCommandType.Missiles or eUnitCommandType.Defense);

    public void AddPlayerUnits()
    {
        int rows = Rows(m_playerUnitList, playerUnitListPanel);
        noPlayerUnitTxtObj?.SetActive(rows == 0);
    }

    public void AddOpponentUnits()
    {
        if (Gate(m_opponentProfile, eIntelligenceCenterUnlockFeatures.UnitsDetail, unitsLockInfoTxt) is false)
        {
            headerObj?.SetActive(false);
            noOpponentUnitTxtObj?.SetActive(false);
            return;
        }
        headerObj?.SetActive(true);
        int rows = Rows(m_opponentUnitList, opponentUnitListPanel);
        noOpponentUnitTxtObj?.SetActive(rows == 0);
    }

    /// <summary>The opponent gate of the result panels: the anti-scout booster hides the section from every viewer,
    /// else the intelligence centre must reveal the feature. Shows the lock note in both lock cases.</summary>
    public static bool Gate(Profile? opponent, eIntelligenceCenterUnlockFeatures feature, Text? note)
    {
        string? lockText = opponent != null && Intelligence.AntiScoutActive(opponent) ? BattleUi.Txt("antiscout_active_txt")
            : !Intelligence.Opens(feature) ? Intelligence.LockNote(feature) : null;
        if (note != null)
        {
            note.gameObject.SetActive(lockText != null);
            if (lockText != null)
                TextPic.Write(note, lockText);
        }
        return lockText == null;
    }

    private int Rows(IReadOnlyList<UnitInfo> units, GameObject? parent)
    {
        int count = 0;
        if (unitRowTemplate == null || parent == null)
            return 0;
        foreach (var unit in units.Where(Taken))
        {
            var row = unitRowTemplate(parent);
            row.gameObject.name = unit.ID;
            row.FillDetails(unit);
            count++;
        }
        return count;
    }

    private static void Clear(GameObject? parent)
    {
        if (parent == null)
            return;
        for (int i = parent.childCount - 1; i >= 0; i--)
            GameObject.Destroy(parent.GetChild(i));
    }
}

/// <summary>One unit kind of a battle result: picture, level, taken, killed and injured.</summary>
public sealed class BattleResultUnitInfoPanel : BasePanel
{
    public Image? unitImg;
    public Text? levelValTxt;
    public Text? totalValTxt;
    public Text? killedValTxt;
    public Text? injuredValTxt;

    public void FillDetails(UnitInfo unit)
    {
        BattleUi.Picture(unitImg, "images/units/listing/", unit.ImageName);
        TextPic.Write(levelValTxt, BattleUi.Fmt("custom_level_number", unit.CurrentLevel));
        TextPic.Write(totalValTxt, unit.SelectedQty.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(killedValTxt, unit.KillQty.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(injuredValTxt, unit.CurrentInjuredQty.ToString(CultureInfo.InvariantCulture));
    }
}
