using System.Collections;
using Korvane.Engine.Scene;
using Korvane.Game.backend.connection;
using Korvane.Game.frame.ui;
using Korvane.Game.Platform;

namespace Korvane.Game.accounts;

/// <summary>What every change of the signed-in player does before its sign-in: upload both batches, then hold the
/// connecting overlay until the backend's durable queue is empty (or the overlay gives up), so nothing queued for
/// the old player is sent under the new one.</summary>
public static class PlayerChange
{
    private static readonly WaitForSeconds s_poll = new(0.1f);

    public static IEnumerator FlushAndWaitForDurableQueue(MenuManager? menu)
    {
        GSManager.FlushBatches();
        menu?.ShowConnectingStatus();
        yield return s_poll;
        menu?.ShowPoorConnectingStatus();
        while (menu != null && menu.IsConnectingStatusShown)
        {
            if (GamePlatform.Backend is not { PendingDurableCount: > 0 })
            {
                menu.HideConnectingStatus();
                yield break;
            }
            yield return s_poll;
        }
    }
}
