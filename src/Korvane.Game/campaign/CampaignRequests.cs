using Korvane.Game.backend.requests;
using Korvane.Rules.Campaign;
using Korvane.Wire;

namespace Korvane.Game.campaign;

/// <summary>The campaign's and the special operations' requests. Each is durable and checked by the server, which
/// takes the supply and books the progress itself; a refusal brings the server's values, which the game adopts.</summary>
public static class CampaignRequests
{
    /// <summary>One click of a task, with the XP the game pays for it.</summary>
    public static void EngageTask(string taskId, int xp) =>
        new EventRequest(ShortCodes.EngageTask).SetString("taskId", taskId).SetInt("xp", xp).SendUpdate("EngageTask failed");

    public static void StartSpOps(string spOpsId) =>
        new EventRequest(ShortCodes.StartSpOps).SetString("spOpsId", spOpsId).SendUpdate("StartSpOps failed");

    public static void EngageSpOps(string spOpsId) =>
        new EventRequest(ShortCodes.EngageSpOps).SetString("spOpsId", spOpsId).SendUpdate("EngageSpOps failed");

    /// <summary>The XP and skill points of an owed reward, sent after its cash and gold reports.</summary>
    public static void CollectReward(string source, int xp, int skillPoints) =>
        new EventRequest(ShortCodes.CollectCampaignReward).SetString("source", source).SetInt("xp", xp).SetInt("skillPoints", skillPoints)
            .SendUpdate("CollectCampaignReward failed");

    public static string TaskSource(string taskId) => CampaignKeys.TaskSource + ":" + taskId;
    public static string SectorSource(string sectorId) => CampaignKeys.SectorSource + ":" + sectorId;
    public static string SpOpsSource(string spOpsId) => CampaignKeys.SpOpsSource + ":" + spOpsId;
}

/// <summary>The campaign's rewards completed and not yet paid (a sector's, an operation's): the server lists them in a
/// saved value and the game mirrors it. The popup that shows a reward pays it once, taking it off the list; a reload
/// before the popup shows it again at the start of the game scene.</summary>
public static class OwedRewards
{
    public static IReadOnlyList<string> All =>
        CampaignKeys.ParseOwed(backend.storage.ServerPlayerPref.GetString(CampaignKeys.OwedRewards, ""));

    public static bool Holds(string source) => All.Contains(source);

    public static void Add(string source)
    {
        var list = All.ToList();
        if (!list.Contains(source))
            list.Add(source);
        Save(list);
    }

    /// <summary>Takes a source off the list; false when it was not owed (paid already).</summary>
    public static bool Take(string source)
    {
        var list = All.ToList();
        if (!list.Remove(source))
            return false;
        Save(list);
        return true;
    }

    private static void Save(List<string> list) =>
        backend.storage.ServerPlayerPref.SetKeptByServer(CampaignKeys.OwedRewards, System.Text.Json.Nodes.JsonValue.Create(CampaignKeys.JoinOwed(list)));
}

/// <summary>The rewards owed when the game scene starts (completed before a reload, not yet shown): their popups are
/// queued, and each pays when it shows.</summary>
public static class CampaignRewards
{
    public static void QueueOwed(frame.ui.MenuManager menu)
    {
        foreach (string source in OwedRewards.All)
        {
            var (kind, id) = Split(source);
            if (kind == CampaignKeys.SectorSource && menu.screenList.tasksScr?.sectorCompletedPopup is { } sectorPopup
                && MissionSystemManager.Instance.MissionList.SelectMany(m => m.SubMissionList).SelectMany(s => s.SectorsList)
                    .FirstOrDefault(s => s.ID == id) is { } sector)
            {
                sectorPopup.SectorInfoObj = sector;
                sectorPopup.MissionCompleted = false;
                menu.ShowPopupInQueue(sectorPopup);
                return;
            }
            if (kind == CampaignKeys.SpOpsSource && menu.screenList.spOpsScr?.spOpsRewardPopup is { } opsPopup
                && SpOpsManager.Instance.Get(id) is { } op)
            {
                opsPopup.SpOpsInfoObj = op;
                menu.ShowPopupInQueue(opsPopup);
                return;
            }
        }
    }

    /// <summary>After a popup paid one owed reward, the next one's popup (a queue holds each popup once).</summary>
    public static void QueueNext(frame.ui.MenuManager? menu)
    {
        if (menu != null && OwedRewards.All.Count > 0)
            QueueOwed(menu);
    }

    private static (string Kind, string Id) Split(string source)
    {
        int colon = source.IndexOf(':');
        return colon < 0 ? (source, "") : (source[..colon], source[(colon + 1)..]);
    }
}
