using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.frame.text;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.social;
using Korvane.Game.store;
using Korvane.Rules.Intelligence;

namespace Korvane.Game.military;

/// <summary>The "intelligence_center" facility: its level is the highest intelligence feature unlocked (levels
/// above 7 compare above every feature).</summary>
public sealed class IntelligenceCenter : FacilityPropertyInfo
{
    public IntelligenceCenter(eProfileObjectType objectType, JsonObject entry, int savedLevel)
        : base(objectType, entry, savedLevel)
    {
    }

    public eIntelligenceCenterUnlockFeatures MaxUnlockFeatures => Visibility.Unlocked(CurrentLevel);
}

/// <summary>The intelligence gate and the anti-scout cover that every view of another player's record applies.</summary>
public static class Intelligence
{
    /// <summary>The local player's unlock value, read afresh at each call (no centre built: <c>Lock</c>).</summary>
    public static eIntelligenceCenterUnlockFeatures Viewer =>
        MyProfile.Instance.PropertiesMgrObj?.IntelligenceCenter?.MaxUnlockFeatures ?? eIntelligenceCenterUnlockFeatures.Lock;

    public static bool IsOwn(Profile profile) =>
        profile.PlayerId != null && profile.PlayerId == MyProfile.Instance.PlayerId;

    /// <summary>Whether a section of the profile tied to the feature shows; the player's own record always does.</summary>
    public static bool Reveals(Profile profile, eIntelligenceCenterUnlockFeatures feature) =>
        Visibility.Reveals(IsOwn(profile), Viewer, feature);

    /// <summary>Whether the viewer's centre opens a section of another player's record.</summary>
    public static bool Opens(eIntelligenceCenterUnlockFeatures feature) => Visibility.Reveals(false, Viewer, feature);

    /// <summary>The lock note of a gated section.</summary>
    public static string LockNote(eIntelligenceCenterUnlockFeatures feature) =>
        string.Format(CultureInfo.InvariantCulture, LangaugesTextManager.Instance.GetTextById("custom_intel_level_required_txt"), (int)feature);

    public static bool AntiScoutActive(Profile profile) =>
        profile.BoostersMgrObj?.BoosterList.TryGetValue(eBoosterType.AntiScout, out var b) == true && b.IsActive;

    /// <summary>A profile view is covered while the profile's anti-scout runs and the viewer is not in its alliance
    /// (a viewer without an alliance included). The player's own profile is never covered.</summary>
    public static bool IsCovered(Profile profile) =>
        Visibility.IsCovered(IsOwn(profile), AntiScoutActive(profile), AllianceManager.Instance.MyAllianceInfo?.AllianceId, profile.AllianceId);
}
