using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;

namespace Korvane.Game.frame.ui;

/// <summary>
/// The blocking overlay: a full-screen message outside the popup queue, kept across scene loads, whose only way
/// out is Retry, which restarts from the start-up scene.
/// </summary>
public sealed class TopBlockerPopup : Component
{
    private static readonly SceneInstance<TopBlockerPopup> s_instance = new();

    public CanvasScaler? myCanvasScaler;
    public Text? titleTxt;
    public Text? infoTxt;

    public static TopBlockerPopup? Instance => s_instance.Value;

    /// <summary>Whether the overlay is up (false when there is none).</summary>
    public bool IsVisible => gameObject.activeSelf;

    private void OnCreate()
    {
        if (!s_instance.Claim(this))
            return;
        GameObject.KeepAlive(gameObject);
        gameObject.SetActive(false);
        // Created before the navigation owner and the splash screen, which read the result.
        Utility.SetScreenScaleType();
        if (Utility.ScreenScaleType == eScreenScaleType.WidthPerfect && myCanvasScaler != null)
            myCanvasScaler.matchWidthOrHeight = 0f;
    }

    private void OnDestroyed()
    {
        s_instance.Release(this);
    }

    /// <summary>Shows the message at once (callers pass localised texts).</summary>
    public void Show(string title, string info)
    {
        // Fixed labels (the Retry button's) follow the selected language; the overlay is no UI element that
        // would localise itself.
        foreach (var label in gameObject.GetComponentsInChildren<Text>(true))
            LangaugesTextManager.Instance.ChangeTextOfObject(label);
        if (titleTxt != null)
            TextPic.Assign(titleTxt, title);
        if (infoTxt != null)
            TextPic.Assign(infoTxt, info);
        gameObject.SetActive(true);
    }

    public void RetryBtnDelegate()
    {
        gameObject.SetActive(false);
        engine.Scenes.Load(GameApp.SplashScene);
    }
}
