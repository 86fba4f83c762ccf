using System.Collections;
using System.Diagnostics;
using Korvane.Engine.Scene;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;
using Korvane.Game.Platform;

namespace Korvane.Game.frame.ui;

/// <summary>
/// The connecting overlay and its three waits, on the menu manager's object (the panel itself is hidden between
/// waits). One wait runs at a time; each checks its end at once and then once per second of game time, and after
/// <see cref="Utility.CONNECTION_TIMEOUT"/> steps it disconnects the backend client and shows the blocking popup.
/// Game code reaches it through the menu manager's operations of the same names.
/// </summary>
public sealed class ConnectingOverlay : Component
{
    /// <summary>The overlay shown over everything while a wait runs.</summary>
    public GameObject? panel;

    private static readonly WaitForSeconds s_secondWait = new(1f);
    private Routine? m_wait;

    /// <summary>The one-second steps of the running wait.</summary>
    public int timer { get; private set; }


    /// <summary>Whether the connecting overlay is up.</summary>
    public bool IsConnectingStatusShown => panel != null && panel.activeSelf;

    /// <summary>Shows the connecting overlay while the caller waits for a reply; the caller hides it again with
    /// <see cref="HideConnectingStatus"/>. Gives up after <see cref="Utility.CONNECTION_TIMEOUT"/> seconds.</summary>
    public void ShowConnectingStatus() => StartWait(eConnectingWait.Reply);

    /// <summary>Shows the connecting overlay until the backend's durable queue is empty.</summary>
    public void ShowPoorConnectingStatus() => StartWait(eConnectingWait.DurableQueue);

    /// <summary>Shows the connecting overlay until the backend reports itself available again.</summary>
    public void ShowConnectingStatusOnResume() => StartWait(eConnectingWait.Resume);

    /// <summary>Hides the connecting overlay and stops the running wait.</summary>
    public void HideConnectingStatus()
    {
        StopWait();
        panel?.SetActive(false);
    }

    private void StartWait(eConnectingWait kind)
    {
        StopWait();
        panel?.SetActive(true);
        timer = 0;
        m_wait = StartRoutine(ConnectingWait(kind));
    }

    private void StopWait()
    {
        if (m_wait == null)
            return;
        StopRoutine(m_wait);
        m_wait = null;
    }

    /// <summary>Checks its end at once and then once per second; after the time-out the connection counts as lost.</summary>
    private IEnumerator ConnectingWait(eConnectingWait kind)
    {
        while (true)
        {
            if (WaitEnded(kind))
            {
                m_wait = null;
                if (kind != eConnectingWait.Reply)
                    panel?.SetActive(false);
                yield break;
            }
            if (timer >= Utility.CONNECTION_TIMEOUT)
            {
                m_wait = null;
                GiveUpConnecting();
                yield break;
            }
            yield return s_secondWait;
            timer++;
        }
    }

    private bool WaitEnded(eConnectingWait kind)
    {
        var backend = GamePlatform.Backend;
        switch (kind)
        {
            case eConnectingWait.DurableQueue:
                int count = backend?.PendingDurableCount ?? 0;
                if (count <= 0)
                    return true;
                Debug.WriteLine("DurableQueueCount " + count);
                return false;
            case eConnectingWait.Resume:
                return backend?.Available == true;
            default:
                return !IsConnectingStatusShown;
        }
    }

    private void GiveUpConnecting()
    {
        GamePlatform.Backend?.Disconnect();
        var table = LangaugesTextManager.Instance;
        TopBlockerPopup.Instance?.Show(table.GetTextById("connection_lost_txt"), table.GetTextById("connection_lost_and_retry_txt"));
        panel?.SetActive(false);
    }
}
