using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Game.campaign;

/// <summary>What the campaign's screens share: texts by id, the booster-adjusted XP, the mission percentage, the
/// requirement check of a task or an operation through the units' popups, and the refill offer when supply is short.</summary>
internal static class CampaignUi
{
    public const string MissionFolder = "images/missions/", TaskFolder = "images/task_bg/";

    public static string Text(string id) => LangaugesTextManager.Instance.GetTextById(id);

    public static string Format(string id, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Text(id), args);

    public static string Percent(float value) => string.Format(CultureInfo.InvariantCulture, "{0:0.0}%", value);

    public static string MissionPercent(MissionInfo mission) =>
        Format("custom_completed_perc_txt", (mission.CompletedPercentage).ToString("0.0", CultureInfo.InvariantCulture));

    public static int BoostedXP(int xp) => AssignmentReward.BoostedXP(xp, MyProfile.Instance.BoostersMgrObj);

    public static int Supply => EnergyManager.Instance.SupplyObj?.CurrentEnergyCount ?? 0;

    /// <summary>The levels first, then the counts, offered through the units' popups; true when all is met.</summary>
    public static bool CheckUnits(IReadOnlyList<UnitRequiredInfo> required, BasePanel parent, Action? retry)
    {
        if (MyProfile.Instance.UnitMgrObj is not { } roster)
            return true;
        var (levels, quantities) = UnitRequirementChains.Check(required, roster);
        return UnitRequirementChains.Offer(levels, quantities, parent, retry);
    }

    /// <summary>The supply refill popup, with the action to run after a refill (none: nothing runs).</summary>
    public static void OfferSupply(MenuManager? menu, Action? afterRefill)
    {
        if (EnergyPanelManager.Instance?.supplyRefillPopup is not { } refill)
            return;
        refill.AddListner(afterRefill);
        menu?.ShowPopupInQueue(refill);
    }

    public static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on)
            go.SetActive(on);
    }

    public static void Write(Text? text, string value) => TextPic.Write(text, value);
}
