using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>
/// Where the "Go to" of a locked item leads, and what its label names. A player level is reached with the XP that
/// attacks win, so a level lock leads to the battleground; a facility lock leads to that facility (its callers
/// open the facility's popup and name it with <see cref="NameFacility"/>).
/// </summary>
public static class UnlockRoute
{
    /// <summary>The label of a "Go to" that leads where a level is earned.</summary>
    public const string LevelLabelId = "go_to_battleground_txt";

    /// <summary>Shows the battleground; false when there is none to show.</summary>
    public static bool ToLevel(MenuManager? menu)
    {
        if (menu?.screenList.battleGroundScr is not { } battleground)
            return false;
        menu.ShowScreen(battleground, true);
        return true;
    }

    /// <summary>Lets a "Go to" label shrink to fit the name of its destination.</summary>
    public static Button Fit(Button button)
    {
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            label.minFontSize = 20;
        return button;
    }

    /// <summary>Names the destination on a "Go to" button's label: the facility that unlocks (its name's text id
    /// is its property id), or, with none, the battleground.</summary>
    public static void NameFacility(Button? button, string? facilityId)
    {
        if (button == null || button.GetComponentInChildren<Text>(includeInactive: true) is not { } label)
            return;
        var lang = LangaugesTextManager.Instance;
        // Named apart from its text id, so showing the screen does not put the set-up label back.
        label.gameObject.name = "Destination";
        label.minFontSize = 20;
        string text = string.IsNullOrEmpty(facilityId) ? lang.GetTextById(LevelLabelId)
            : string.Format(lang.GetTextById("cust_go_to_facility_txt"), lang.GetTextById(facilityId));
        TextPic.Assign(label, text);
    }
}
