/*
 * Holds shared references to popups as plain nullable fields that start null, so a reader must
 * allow for null; ScreenTour finds popups by walking the layers, not through these fields.
 */
using Korvane.Game.accounts;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.social;
using Korvane.Game.store;

namespace Korvane.Game.frame.ui;

/// <summary>The well-known popups of the game scene.</summary>
public sealed class PopupList
{
    public FacilityPropertyInfoPopup? facilityPopup;
    public LimitReachedPopup? limitPopup;
    public InstantCompleteUpgradePopup? instantUpgradePopup;
    public LoginPopup? loginPopup;
    public ProfileContextPopup? profileContextPopup;
    public EarningsPopup? earningsPopup;
    public CashFlowDetailPopup? cashFlowDetailPopup;
    /// <summary>
    /// The prefix resolves from the enclosing Korvane.Game namespace, without a using for military.
    /// </summary>
    public military.IntelligenceUnlockDetailPopup? intelligenceUnlockDetailPopup;
    public military.MoreUnitsPopup? moreUnitsPopup;
    public military.UpgradeUnitsPopup? upgradeUnitsPopup;
    public ShieldDeactivateConfirmPopup? shieldDeactivateConfirmPopup;
}
