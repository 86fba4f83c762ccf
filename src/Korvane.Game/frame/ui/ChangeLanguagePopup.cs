using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>Lists the table's languages; choosing another one asks, saves it and restarts from the splash,
/// which loads the table again in the new language.</summary>
public sealed class ChangeLanguagePopup : BasePopup
{
    public const float ReloadDelay = 0.2f;

    public GameObject? contents;
    public Button? buttonTemplate;

    private bool m_built;

    private void OnFirstFrame()
    {
        if (m_built || contents == null || buttonTemplate == null)
            return;
        m_built = true;
        var table = LangaugesTextManager.Instance;
        foreach (var language in table.LangaugeData.Keys)
        {
            var copy = GameObject.Instantiate(buttonTemplate, contents);
            copy.gameObject.name = language;
            copy.gameObject.SetActive(true);
            var label = copy.gameObject.Find(ChangeLanguagePopupBuilder.LanguageName)?.GetComponent<Text>();
            string name = table.GetTextById(string.Format("{0}_txt", language.ToLowerInvariant()));
            // The language in use is marked: its own colour and "(current)" after its name.
            bool current = language == table.SelectedLanguage;
            if (current && copy.GetComponent<Image>() is { } back)
                back.color = Theme.PanelLight;
            if (label != null)
                TextPic.Assign(label, current ? string.Format(table.GetTextById("cust_current_language_txt"), name) : name);
            var chosen = language;
            copy.onClick.AddListener(() => LanguageBtnDelegate(chosen));
        }
    }

    public void LanguageBtnDelegate(string language)
    {
        base.CloseDelegate();
        var table = LangaugesTextManager.Instance;
        if (language == table.SelectedLanguage)
            return;
        InfoPopup.Instance?.Show(table.GetTextById("change_language_title"), table.GetTextById("change_langauge_confirm_txt"),
            InfoPopup.eInfoPopupType.YESNO, answer =>
            {
                if (answer != InfoPopup.eInfoPopupCallback.YES)
                    return;
                table.SelectedLanguage = language;
                m_menuManager?.ShowConnectingStatus();
                Invoke(ReloadGame, ReloadDelay);
            });
    }

    /// <summary>Sends the saved values still waiting in their batches first: the start-up reads them back from the
    /// server, so a value set just before the switch (a level reached, an introduction shown) is kept.</summary>
    private void ReloadGame()
    {
        backend.connection.GSManager.FlushBatches();
        engine.Scenes.Load(GameApp.SplashScene);
    }

    /// <summary>The close button's handler.</summary>
    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
