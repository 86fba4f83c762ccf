using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>
/// The state a unit or defense card shows below its figures: locked by the player's level, maxed, held by the upgrade
/// gate, upgrading (with its bar) or ready to upgrade. The unit and defense cards share it.
/// </summary>
internal static class UnitCardState
{
    /// <summary>Shows the card's state; true when an upgrade is running, so the card keeps its bar moving.</summary>
    public static bool Apply(UnitInfo u, GameObject? detailPanel, GameObject? lockPanel, Text? unlockTxt, GameObject? maxedTxt,
        GameObject? upgradeLockBtn, GameObject? upgradeBtn, GameObject? upgradingPanel, Slider? upgradingBar)
    {
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < u.UnlockLevel)
        {
            detailPanel?.SetActive(false);
            lockPanel?.SetActive(true);
            if (unlockTxt != null)
            {
                string format = LangaugesTextManager.Instance.GetTextById("custom_unlock_at_player_level");
                TextPic.Assign(unlockTxt, string.Format(CultureInfo.InvariantCulture, format, u.UnlockLevel));
            }
            return false;
        }
        detailPanel?.SetActive(true);
        lockPanel?.SetActive(false);
        maxedTxt?.SetActive(false);
        if (u.IsMaxLevel)
        {
            upgradeLockBtn?.SetActive(false);
            upgradeBtn?.SetActive(false);
            upgradingPanel?.SetActive(false);
            maxedTxt?.SetActive(true);
            return false;
        }
        if (UnitPopupBase.UpgradeGate(u, out _) != UnitPopupBase.eUpgradeGate.Open)
        {
            upgradeLockBtn?.SetActive(true);
            // The lock says what it waits for: the facility and its level.
            if (upgradeLockBtn?.GetComponentInChildren<Text>(includeInactive: true) is { } reason)
            {
                var lang = LangaugesTextManager.Instance;
                reason.minFontSize = 20;
                // Named apart from its text id, so showing the screen does not put "Locked" back.
                reason.gameObject.name = "LockReason";
                TextPic.Assign(reason, string.Format(CultureInfo.InvariantCulture, lang.GetTextById("cust_upgrade_needs_txt"),
                    lang.GetTextById(u.CurrentLevelObj.UnlockLevelOfPropertyID), u.CurrentLevelObj.UnlockPropertyLevel));
            }
            upgradeBtn?.SetActive(false);
            upgradingPanel?.SetActive(false);
            return false;
        }
        upgradeLockBtn?.SetActive(false);
        long remaining = u.TimeRemainingToCompleteUpgrade;
        if (remaining > 0)
        {
            upgradeBtn?.SetActive(false);
            upgradingPanel?.SetActive(true);
            if (upgradingBar != null)
            {
                upgradingBar.maxValue = u.NextLevelObj.UpgradeTime;
                upgradingBar.SetValueWithoutNotify(u.NextLevelObj.UpgradeTime - remaining);
            }
            return true;
        }
        upgradeBtn?.SetActive(true);
        upgradingPanel?.SetActive(false);
        return false;
    }
}
