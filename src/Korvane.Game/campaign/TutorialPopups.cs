using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.UI;
using Korvane.Game.backend.requests;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Rules.Profile;

namespace Korvane.Game.campaign;

/// <summary>The tutorial's popups close with the base close and move the tutorial on through its driver.</summary>
public abstract class TutorialPopup : BasePopup
{
    protected static FTUEManager? Driver => m_menuManager?.ftueMgr;

    /// <summary>Closes, plays the click, and moves the tutorial on with the step saved.</summary>
    protected void CloseAndAdvance()
    {
        CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.Click);
        Driver?.NextFTUEStep();
        FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
    }

    /// <summary>The narrator's text of the current step.</summary>
    protected static string StepText() =>
        FTUEConfigManager.Instance.FTUEStepObj?.TextId is { Length: > 0 } id ? LangaugesTextManager.Instance.GetTextById(id) : "";
}

/// <summary>The comic page that opens the story.</summary>
public sealed class ComicPopup : TutorialPopup
{
    // The hand points down at the page's button from above.
    private void OnShow() => Driver?.TurnHand(true);

    /// <summary>Next: the tutorial moves on in memory only, so a restart shows the comic again.</summary>
    public void NextDelegate()
    {
        CloseDelegate();
        Driver?.NextFTUEStep();
    }
}

/// <summary>The player names the commander; the name goes to the server as the display name.</summary>
public sealed class CommanderNamePopup : TutorialPopup
{
    public InputField? commanderNameInput;
    public Text? statusTxt;
    public Text? baseLocationTxt;
    [Korvane.Engine.Scene.OptionalSetUp] // filled when created
    public List<char> customSet = [];
    public Button? continueBtn;

    private bool m_isInputDoneOnce;
    private bool m_namePending;

    private void OnCreate()
    {
        // The letters the name rule allows (the server checks the same rule).
        customSet.Clear();
        for (char c = ' '; c < (char)128; c++)
        {
            if (PlayerNameRule.IsAllowedCharacter(c))
                customSet.Add(c);
        }
        if (commanderNameInput != null)
        {
            commanderNameInput.characterLimit = PlayerNameRule.MaxLength;
            commanderNameInput.onValidateInput = TextValidate;
        }
    }

    private void OnShow()
    {
        // A player not yet placed in a state has no line to read.
        string state = MyProfile.Instance.StateId ?? "";
        if (baseLocationTxt != null)
        {
            baseLocationTxt.gameObject.SetActive(state.Length > 0);
            TextPic.Assign(baseLocationTxt, string.Format(CultureInfo.CurrentCulture,
                LangaugesTextManager.Instance.GetTextById("custom_base_location_txt"), state));
        }
    }

    private void OnFrame()
    {
        if (commanderNameInput is { isFocused: true })
            Utility.GameReloadTime = 300;
    }

    /// <summary>A typed character stays only when a name may hold it.</summary>
    public char TextValidate(string text, int index, char added) => customSet.Contains(added) ? added : '\0';

    /// <summary>The name as it is sent: without spaces around it, at most as long as a name may be.</summary>
    public string EnteredName()
    {
        string name = (commanderNameInput?.text ?? "").Trim();
        return name.Length > PlayerNameRule.MaxLength ? name[..PlayerNameRule.MaxLength].TrimEnd() : name;
    }

    /// <summary>The name field's entry: the first acceptable name moves the tutorial on to the continue button.</summary>
    public void NameEntered()
    {
        Utility.GameReloadTime = 30;
        if (!PlayerNameRule.IsAllowed(EnteredName()))
        {
            Status("commander_name_error_txt");
            return;
        }
        Status(null);
        if (m_isInputDoneOnce)
            return;
        m_isInputDoneOnce = true;
        Driver?.NextFTUEStep();
        Invoke(nameof(EnableNameInput), EnableNameInput, 0.1f);
    }

    /// <summary>Lets the player change the name while the hand shows the continue button.</summary>
    public void EnableNameInput()
    {
        // The driver locks the popup again before it points: the field is opened after that.
        if (Driver is { IsPreparing: true })
        {
            Invoke(nameof(EnableNameInput), EnableNameInput, 0.1f);
            return;
        }
        if (commanderNameInput?.GetComponent<Graphic>() is { } graphic)
            graphic.raycastTarget = true;
    }

    /// <summary>Continue: the name goes to the server; only its acceptance closes the popup and moves the tutorial on,
    /// a refusal asks again.</summary>
    public void ContinueBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_namePending)
            return;
        string name = EnteredName();
        if (!PlayerNameRule.IsAllowed(name))
        {
            Status("commander_name_error_txt");
            return;
        }
        commanderNameInput?.SetTextWithoutNotify(name);
        m_namePending = true;
        if (continueBtn != null)
            continueBtn.interactable = false;
        Status("connecting_txt");
        // Nothing else to touch while the server answers.
        Driver?.HideHand();
        ServerUpdates.UpdatePlayerName(name, error =>
        {
            m_namePending = false;
            if (isDestroyed)
                return;
            if (continueBtn != null)
                continueBtn.interactable = true;
            if (error.Length > 0)
            {
                // Asked again: the hand comes back to the continue button and the field opens for another name.
                Status(error == PlayerNameRule.InvalidName ? "name_not_allowed_txt" : "commander_name_not_saved_txt");
                Driver?.SkipFTUEStep(0);
                Invoke(nameof(EnableNameInput), EnableNameInput, 0.1f);
                return;
            }
            Status(null);
            CloseDelegate();
            Driver?.NextFTUEStep();
            FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
            var me = MyProfile.Instance;
            if (me.PlayerId is { } id)
                ChatManager.Instance.Rename(id, name, me.AvatarImageName ?? "");
            CustomAnalyticsEvent.LogEvent("change_player_name", new JsonObject { ["player_name"] = name }, true);
        });
    }

    private void Status(string? textId)
    {
        if (statusTxt != null)
            TextPic.Assign(statusTxt, textId == null ? "" : LangaugesTextManager.Instance.GetTextById(textId));
    }
}

/// <summary>The narrator's popup: the current step's text.</summary>
public class NPCOneTextPopup : TutorialPopup
{
    public Text? infoOneTxt;

    private void OnShow()
    {
        if (infoOneTxt != null)
            TextPic.Assign(infoOneTxt, StepText());
    }

    public void ContinueBtnDelegate() => CloseAndAdvance();

    /// <summary>Close: the step stays, so the driver shows the popup again when it resumes or the game restarts.</summary>
    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}

/// <summary>The sergeant reports to the commander by name, with the current step's text, as the narrator does.</summary>
public sealed class SergeantReportingPopup : NPCOneTextPopup
{
    public Text? commanderNameTxt;

    private void OnShow()
    {
        if (commanderNameTxt != null)
            TextPic.Assign(commanderNameTxt, string.Format(CultureInfo.CurrentCulture,
                LangaugesTextManager.Instance.GetTextById("cust_commander_name_txt"), MyProfile.Instance.PlayerName ?? ""));
    }
}

/// <summary>A captain reports for duty; continuing only closes it (the step moves on elsewhere).</summary>
public sealed class CaptainReportingInfoPopup : TutorialPopup
{
    public void ContinueBtnDelegate()
    {
        CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.Click);
    }
}
