using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign;

/// <summary>What a feature's handler does for the tutorial once it has performed the action a step asked for:
/// move the driver on and save where a restart resumes. Each does nothing once the tutorial is over.</summary>
public static class TutorialHooks
{
    public static bool Running => !FTUEConfigManager.Instance.IsFTUECompleted;

    /// <summary>The next step, saved as the one to resume at.</summary>
    public static void Advance(MenuManager? menu)
    {
        if (!Running)
            return;
        menu?.ftueMgr?.NextFTUEStep();
        FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
    }

    /// <summary>The next step, with the one after it saved: a restart skips a step that only leads back to where
    /// the game starts anyway.</summary>
    public static void AdvanceSavingNext(MenuManager? menu)
    {
        if (!Running)
            return;
        menu?.ftueMgr?.NextFTUEStep();
        FTUEConfigManager.Instance.SaveFTUENextPrimaryStep();
    }

    /// <summary>The next step without saving it: a restart shows the step that led here again.</summary>
    public static void AdvanceUnsaved(MenuManager? menu)
    {
        if (Running)
            menu?.ftueMgr?.NextFTUEStep();
    }

    /// <summary>For controls that serve other ends too (tabs, buy buttons): <see cref="Advance"/> only when the
    /// current step names this control in this panel or popup.</summary>
    public static bool AdvanceWhenAsked(MenuManager? menu, string panelOrPopupName, string control, bool save = true)
    {
        if (!Running || !FTUEConfigManager.Instance.CurrentStepAsks(panelOrPopupName, control))
            return false;
        if (save)
            Advance(menu);
        else
            AdvanceUnsaved(menu);
        return true;
    }
}
