using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.player.@base;

namespace Korvane.Game.military;

/// <summary>
/// The "hospital" facility with its healing run. Its current level's influencing value is its capacity in
/// population (quantity times unit size); a hospital not yet built (level 0) has capacity 0. The player has at
/// most one run; it stays active from its start (or its restoring at load) until <see cref="HealCompleted"/>,
/// also once its time is used up, so neither a new run nor a new choice can change what it heals before it is
/// completed.
/// </summary>
public sealed class HospitalInfo : FacilityPropertyInfo
{
    public const string HealingTimeKey = "HealingTime";
    public const string HealingStartTimeTickKey = "HealingStartTimeTick";

    private readonly Dictionary<string, UnitInfo> m_selectedUnitList = new(StringComparer.Ordinal);
    private long m_healingTime;
    private bool m_isHealingActive;

    public HospitalInfo(eProfileObjectType objectType, JsonObject entry, int savedLevel)
        : base(objectType, entry, savedLevel)
    {
        if (objectType != eProfileObjectType.PlayerProfile)
            return;
        m_healingTime = ParseLong(ServerPlayerPref.GetString(HealingTimeKey, "0"));
        long start = ParseLong(ServerPlayerPref.GetString(HealingStartTimeTickKey, "0"));
        if (start == 0)
            return;
        m_isHealingActive = true;
        if (m_healingTime - ElapsedSeconds(start) <= 0)
        {
            // Ran out while the game was closed: the server completed it; the roster and "healing_data" say so.
            m_isHealingActive = false;
            EndTimer();
        }
    }

    /// <summary>The most population one run holds, and the injured population the hospital keeps.</summary>
    public long Capacity => CurrentInfluecingValue;

    /// <summary>The kinds of the current run (or chosen for the next one), each healing its <c>HealingQty</c>.</summary>
    public IReadOnlyDictionary<string, UnitInfo> SelectedUnitList => m_selectedUnitList;

    public long HealingTime => m_healingTime;
    public bool IsHealingActive => m_isHealingActive;

    /// <summary>The population of the kinds chosen: healing quantity times unit size.</summary>
    public long SelectedPopulation => m_selectedUnitList.Values.Sum(u => (long)u.HealingQty * u.UnitSize);

    /// <summary>Restores the run's units from "healing_data"; nothing given changes nothing.</summary>
    public void LoadData(JsonObject? data)
    {
        if (data == null)
            return;
        foreach (var unit in m_selectedUnitList.Values)
            unit.HealingQty = 0;
        m_selectedUnitList.Clear();
        if (JsonRead.OptionalArray(data, "units") is not { } units)
            return;
        var roster = MyProfile.Instance.UnitMgrObj?.AllUnitList;
        foreach (var row in JsonRead.Rows(units, "units"))
        {
            string id = JsonRead.RequiredString(row, "unit_id");
            if (roster == null || !roster.TryGetValue(id, out var unit))
                continue;
            unit.HealingQty = JsonRead.RequiredInt(row, "heal_qty");
            m_selectedUnitList[id] = unit;
        }
    }

    /// <summary>Chooses how many injured units of a kind the next run heals (0 drops the kind). Refused while a run
    /// is active, used up or not, beyond the kind's injured units, or beyond the capacity.</summary>
    public bool SetHealingQty(UnitInfo unit, int qty)
    {
        if (m_isHealingActive || qty < 0 || qty > unit.InjuredQty)
            return false;
        long others = SelectedPopulation - (m_selectedUnitList.ContainsKey(unit.ID) ? (long)unit.HealingQty * unit.UnitSize : 0);
        if (others + (long)qty * unit.UnitSize > Capacity)
            return false;
        unit.HealingQty = qty;
        if (qty == 0)
            m_selectedUnitList.Remove(unit.ID);
        else
            m_selectedUnitList[unit.ID] = unit;
        return true;
    }

    /// <summary>Starts a run with the chosen kinds (the caller has filled the choice and paid); refused while a run
    /// is active or nothing is chosen.</summary>
    public bool StartHealing(long healingTime)
    {
        if (m_isHealingActive || m_selectedUnitList.Count == 0)
            return false;
        m_healingTime = healingTime;
        m_isHealingActive = true;
        ServerPlayerPref.SetString(HealingTimeKey, healingTime.ToString(CultureInfo.InvariantCulture));
        ServerPlayerPref.SetString(HealingStartTimeTickKey, SavedClock.Now());
        // Uploaded at once with the run itself, so a game closed without its quit step still restores the run.
        ServerPlayerPref.SyncPlayerJSONData();
        var json = new StringBuilder("{\"units\":[");
        bool first = true;
        foreach (var (id, unit) in m_selectedUnitList)
        {
            if (!first)
                json.Append(',');
            first = false;
            json.Append("{\"unit_id\":").Append(JsonValue.Create(id).ToJsonString()).Append(",\"heal_qty\":")
                .Append(unit.HealingQty.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        json.Append("]}");
        ServerUpdates.AddHealingDetails(json.ToString(), healingTime);
        return true;
    }

    /// <summary>Seconds left of the run (0 or less once used up, when its saved timer state ends; the run itself
    /// stays active until it is completed).</summary>
    public long TimeRemaining
    {
        get
        {
            long start = ParseLong(ServerPlayerPref.GetString(HealingStartTimeTickKey, "0"));
            if (start == 0)
                return 0;
            long remaining = m_healingTime - ElapsedSeconds(start);
            if (remaining <= 0)
                EndTimer();
            return remaining;
        }
    }

    /// <summary>Completes the run: the healed units go back to the ready ones; the number healed. A second call
    /// finds nothing left and returns 0.</summary>
    public int HealCompleted()
    {
        m_isHealingActive = false;
        m_healingTime = 0;
        if (ServerPlayerPref.HasKey(HealingStartTimeTickKey))
            ServerPlayerPref.DeleteKey(HealingStartTimeTickKey);
        ServerUpdates.UpdateHealingTime(0);
        int healed = 0;
        foreach (var unit in m_selectedUnitList.Values)
            healed += unit.HealCompleted();
        m_selectedUnitList.Clear();
        return healed;
    }

    /// <summary>Completes the local player's run, whichever way it ended (the countdown, the tick, a gold finish on
    /// the screen or in the timer queue): the healed units count in the statistics, the upkeep and the power follow
    /// the ready units (the power reported and shown in the top bar), and the run's notification is cancelled.</summary>
    public int CompleteForLocalPlayer(MyProfile me)
    {
        int healed = HealCompleted();
        if (me.StatsObj is { } stats)
            stats.UnitHealed += healed;
        me.UnitMgrObj?.UpdateUpkeep();
        BonusSources.Changed(me);
        CustomLocalNotification.CancelNotification(eLocalNotifcationType.UnitsHealed, 0);
        return healed;
    }

    /// <summary>Shortens the running run by some seconds; it does not complete it.</summary>
    public void SkipHealingTime(long seconds)
    {
        long start = ParseLong(ServerPlayerPref.GetString(HealingStartTimeTickKey, "0"));
        if (start == 0)
            return;
        ServerPlayerPref.SetString(HealingStartTimeTickKey, (start - seconds * TimeSpan.TicksPerSecond).ToString(CultureInfo.InvariantCulture));
        ServerUpdates.UpdateHealingTime(Math.Max(0, m_healingTime - seconds - ElapsedSeconds(start)));
    }

    private void EndTimer()
    {
        m_healingTime = 0;
        ServerPlayerPref.SetString(HealingTimeKey, "0");
        if (ServerPlayerPref.HasKey(HealingStartTimeTickKey))
            ServerPlayerPref.DeleteKey(HealingStartTimeTickKey);
    }

    private static long ElapsedSeconds(long ticks) => SavedClock.ElapsedSeconds(ticks);

    private static long ParseLong(string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : 0;
}
