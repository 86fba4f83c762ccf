/*
 * Shows one title and message at a time through a shared instance, which other screens reach by
 * Instance. Show stores the caller's action; OK first steps back to the previous screen, then runs
 * that action once.
 */
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;

namespace Korvane.Game.startup;

/// <summary>The start-up's message screen: a title, a message and an OK that runs the caller's action.</summary>
public sealed class MessageScreenManager : SplashUI
{
    private static MessageScreenManager? m_instance;

    static MessageScreenManager() => StaticState.RegisterReset(() => m_instance = null);

    public Text? titleTxt;
    public Text? msgTxt;
    private Action? m_callback;

    /// <summary>
    /// A destroyed screen reads as null, so callers using ?. skip it.
    /// </summary>
    public static MessageScreenManager? Instance => m_instance != null && !m_instance.isDestroyed ? m_instance : null;

    private void OnCreate() => m_instance = this;

    public void Show(string title, string message, Action? callback)
    {
        if (titleTxt != null)
            TextPic.Assign(titleTxt, title);
        if (msgTxt != null)
            TextPic.Assign(msgTxt, message);
        m_callback = callback;
        Show();
    }

    public void OkDelegate()
    {
        SoundController.Click();
        var splash = m_splashManager;
        var top = splash?.currentUI;
        top?.Hide();
        if (splash != null)
        {
            splash.currentUI = top?.backUIObj;
            splash.currentUI?.gameObject.SetActive(true);
        }
        var callback = m_callback;
        // Cleared before the call, so an action that calls Show again keeps the new callback it
        // stores.
        m_callback = null;
        callback?.Invoke();
    }
}
