namespace Korvane.Game.battle;

/// <summary>The battle-log list; fetching it comes with the battle-log feature.</summary>
public sealed class BattleLogManager
{
    public static BattleLogManager Instance => Single<BattleLogManager>.Instance;

    public DateTime? LastRetrievalTime { get; private set; }
    public List<System.Text.Json.Nodes.JsonObject> BattleLogList { get; } = [];

    public void Init()
    {
        LastRetrievalTime = null;
        BattleLogList.Clear();
    }
}
