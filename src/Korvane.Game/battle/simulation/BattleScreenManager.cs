using System.Collections;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Rules.Battle;

namespace Korvane.Game.battle;

/// <summary>
/// The battle: 0.1 seconds after it is shown the whole battle is simulated in one frame; in the next frame it is
/// settled (first stage); then the two health bars are replayed, one hit of each side every 0.4 seconds, the win
/// or lose banner is shown, and after the end wait the result screen gets the late rewards (second stage). The
/// routine settles and pays each battle once.
/// </summary>
public class BattleScreenManager : BaseScreen
{
    public const int BattleDurableQueue = 50;
    public const int DefaultDurableQueue = 10;
    public const float StepTime = 0.4f;

    private static readonly WaitForSeconds s_stepWait = new(StepTime);

    private const float ServerPollSeconds = 0.05f;
    private static readonly WaitForSeconds s_pollWait = new(ServerPollSeconds);

    public Text? battleStatusTxt;
    public Text? playerNameTxt;
    public Text? opponentNameTxt;
    public ProgressBarUpdate? playerHealthBar;
    public ProgressBarUpdate? opponentHealthBar;
    public BattleResultScreenManager? battleResultScrMgr;
    public Animator? winAnimation;
    public Animator? loseAnimation;
    public float endAnimationWaitTime = 0.5f;
    /// <summary>The input blocker kept active while the battle is shown.</summary>
    public GameObject? betweenInputControlPanel;
    /// <summary>The two sides' unit strips: one tile per kind that fights.</summary>
    public BattleSideView? playerSideView;
    public BattleSideView? opponentSideView;

    private OpponentProfile? m_opponentProfile;
    private Image? m_playerHealthFillImg;
    private Image? m_opponentHealthFillImg;
    private float m_playerMaxHealth;
    private float m_opponentMaxHealth;
    private float m_trophyKFactor;
    private SettlementTuning? m_tuning;
    private BattleLogicV2? m_battle;
    private readonly List<UnitInfo> m_playerUnits = [];
    private BattleSettlementResult? m_result;
    private int m_playerCounter = 1, m_opponentCounter = 1;
    private IReadOnlyList<float> m_playerSteps = [], m_opponentSteps = [];
    private bool m_running;

    public OpponentProfile? OpponentProfile { get => m_opponentProfile; set => m_opponentProfile = value; }
    public BattleSettlementResult? Result => m_result;
    public BattleLogicV2? Battle => m_battle;
    public float PlayerMaxHealth => m_playerMaxHealth;
    public float OpponentMaxHealth => m_opponentMaxHealth;
    public bool IsRunning => m_running;

    private void OnShow()
    {
        m_tuning ??= SettlementTuningTable.Read();
        betweenInputControlPanel?.SetActive(true);
        if (m_menuManager != null)
            m_menuManager.MAX_DURABLE_QUEUE = BattleDurableQueue;
        TextPic.Write(battleStatusTxt, BattleUi.Txt("battle_progress_status_txt"));
        var me = MyProfile.Instance;
        TextPic.Write(playerNameTxt, Name(me));
        TextPic.Write(opponentNameTxt, m_opponentProfile != null ? Name(m_opponentProfile) : "");
        m_playerHealthFillImg = playerHealthBar?.sliderComp?.fillRect?.GetComponent<Image>();
        m_opponentHealthFillImg = opponentHealthBar?.sliderComp?.fillRect?.GetComponent<Image>();
        playerHealthBar?.SetDefaultSlider(1);
        opponentHealthBar?.SetDefaultSlider(1);
        Colour(m_playerHealthFillImg, 1, 1);
        Colour(m_opponentHealthFillImg, 1, 1);
        winAnimation?.gameObject.SetActive(false);
        loseAnimation?.gameObject.SetActive(false);
        playerSideView?.Clear();
        opponentSideView?.Clear();
        Invoke(nameof(InitBattle), InitBattle, 0.1f);
    }

    private void OnHide()
    {
        if (m_menuManager != null)
            m_menuManager.MAX_DURABLE_QUEUE = DefaultDurableQueue;
        betweenInputControlPanel?.SetActive(false);
    }

    private static string Name(Profile p) => Korvane.Engine.Text.RichText.Escape(p.PlayerName ?? "") + (p.AllianceCode ?? "");

    public void InitBattle()
    {
        // One battle per showing: a second call while one runs (or after it was settled) starts nothing.
        if (m_running || m_opponentProfile is not { } opponent)
            return;
        m_running = true;
        m_result = null;
        opponent.LoadAdvanceData(ConfigManager.propertiesData);
        m_trophyKFactor = SettlementTuningTable.TrophyKFactor(opponent.IsBot);
        m_battle ??= GameBattle.NewBattle();
        m_playerUnits.Clear();
        // In the roster's order, as the server fights them.
        m_playerUnits.AddRange(MyProfile.Instance.SelectedUnitList.Values.Where(u => u.SelectedQty > 0).OrderBy(u => u.IndexOfList));
        GameBattle.Fight(m_battle, m_playerUnits, opponent.UnitMgrObj?.UnitList ?? []);
        playerSideView?.Fill(m_playerUnits.Where(u => u.SelectedQty > 0));
        opponentSideView?.Fill(opponent.UnitMgrObj?.UnitList.Where(u => u.SelectedQty > 0 && u.UnitType != eUnitType.Artillary) ?? []);
        StartRoutine(UpdateTurn());
    }

    private IEnumerator UpdateTurn()
    {
        var opponent = m_opponentProfile!;
        var battle = m_battle!;
        yield return WaitForEndOfFrame.Instance;

        m_playerMaxHealth = battle.PlayerSurrenderHealth;
        m_opponentMaxHealth = battle.OpponentSurrenderHealth;
        m_playerSteps = battle.PlayerRemainingHealthSteps;
        m_opponentSteps = battle.OpponentRemainingHealthSteps;
        m_result = BattleSettlement.SettleFirstStage(MyProfile.Instance, opponent, battle, m_tuning!, m_trophyKFactor);
        // The replay is the server's battle, fought on the opponent's whole roster (the record the game holds shows
        // only what its intelligence may see): its steps and outcome come with the server's booking, which the replay
        // waits for however long the answer takes (the game's own battle may end otherwise, so neither its banner nor
        // its result is ever shown). Out of reach, the connecting overlay says so and the queue sends the report again.
        while (!m_result.ServerAnswered)
            yield return s_pollWait;
        if (m_result.ServerBooked is { } served && Steps(served, "attackerSteps") is { } mine && Steps(served, "defenderSteps") is { } theirs)
        {
            m_playerSteps = mine;
            m_opponentSteps = theirs;
            m_playerMaxHealth = served["attackerHealth"] is System.Text.Json.Nodes.JsonValue a && a.TryGetValue(out double ah) ? (float)ah : m_playerMaxHealth;
            m_opponentMaxHealth = served["defenderHealth"] is System.Text.Json.Nodes.JsonValue d && d.TryGetValue(out double dh) ? (float)dh : m_opponentMaxHealth;
        }
        bool refused = m_result.ServerBooked == null;
        var banner = m_result.Won ? winAnimation : loseAnimation;
        if (banner != null)
        {
            banner.gameObject.SetActive(true);
            banner.SetTrigger("show");
        }
        // The victory or defeat sound is the result screen's: it plays once, when that screen shows the outcome.
        m_playerCounter = m_opponentCounter = 1;
        // A refused report was fought nowhere: its bars stay as they were, with no replay.
        if (refused)
            m_playerSteps = m_opponentSteps = [];
        else
            ReplayStep();
        while (!refused)
        {
            yield return s_stepWait;
            if (m_playerCounter > m_playerSteps.Count && m_opponentCounter > m_opponentSteps.Count)
                break;
            ReplayStep();
        }

        playerSideView?.ShowLosses();
        opponentSideView?.ShowLosses();
        // The goal reports: the daily goal of taking part (and of completing daily goals when that one completes),
        // the quests of battles and of revenge, the achievements of battles fought and cash won.
        campaign.DailyGoalsSystem.Report(eDailyGoalType.ParticipatePvPBattle, 1);
        campaign.QuestSystem.Instance.TrackAndCheckQuest(eQuestType.ParticipatePvPBattle, 1, true);
        if (!string.IsNullOrEmpty(opponent.BattleLogID))
            campaign.QuestSystem.Instance.TrackAndCheckQuest(eQuestType.TakeRevenge, 1, true);
        campaign.AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.AcquireCash, m_result.CashLooted + m_result.CashBonus);
        campaign.AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.CompleteBattle, 1);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        banner?.SetTrigger("hide");
        yield return new WaitForSeconds(endAnimationWaitTime);

        if (battleResultScrMgr != null)
            battleResultScrMgr.ShowBattle(m_result, opponent);
        else
            BattleSettlement.PayLateRewards(m_result, opponent);
        m_running = false;
    }

    /// <summary>One step of the replay: the n-th hit taken by each side, side by side.</summary>
    public void ReplayStep()
    {
        if (m_battle == null)
            return;
        var playerSteps = m_playerSteps;
        var opponentSteps = m_opponentSteps;
        if (playerSteps.Count == 0 && opponentSteps.Count == 0)
        {
            opponentHealthBar?.SetNewSliderPos(0);
            Colour(m_opponentHealthFillImg, 0, 1);
        }
        else
        {
            if (m_playerCounter <= playerSteps.Count)
                Move(playerHealthBar, m_playerHealthFillImg, BarValue(playerSteps[m_playerCounter - 1], m_playerMaxHealth));
            if (m_opponentCounter <= opponentSteps.Count)
                Move(opponentHealthBar, m_opponentHealthFillImg, BarValue(opponentSteps[m_opponentCounter - 1], m_opponentMaxHealth));
            if (m_playerCounter <= playerSteps.Count || m_opponentCounter <= opponentSteps.Count)
                SoundController.Instance?.PlayClip(eSoundType.AttackSfx);
        }
        m_playerCounter++;
        m_opponentCounter++;
    }

    /// <summary>The steps of one side of the server's battle, or null when the booking lacks them.</summary>
    private static List<float>? Steps(System.Text.Json.Nodes.JsonObject served, string key)
    {
        if (served[key] is not System.Text.Json.Nodes.JsonArray array)
            return null;
        var steps = new List<float>(array.Count);
        foreach (var node in array)
            steps.Add(node is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out double x) ? (float)x : 0f);
        return steps;
    }

    /// <summary>The replay's steps of each side: the server's once its booking came, else the game's own battle.</summary>
    public IReadOnlyList<float> PlayerSteps => m_playerSteps;
    public IReadOnlyList<float> OpponentSteps => m_opponentSteps;

    /// <summary>A step's share of the bar's scale, within 0 and 1; a scale of 0 (or a value that is not a
    /// number) shows an empty bar rather than an infinite fill.</summary>
    public static float BarValue(float step, float scale)
    {
        if (!(scale > 0) || !float.IsFinite(step))
            return 0;
        return Math.Clamp(step / scale, 0f, 1f);
    }

    private static void Move(ProgressBarUpdate? bar, Image? fill, float value)
    {
        bar?.SetNewSliderPos(value);
        Colour(fill, value, 1);
    }

    /// <summary>Full is green, half yellow, empty red.</summary>
    public static Color BarColour(float value, float max)
    {
        if (!(max > 0))
            return new Color(1, 0, 0, 1);
        float red = Math.Clamp((max - value) / max * 2, 0, 1);
        float green = red < 1 ? 1 : Math.Clamp(value / max * 2, 0, 1);
        return new Color(red, green, 0, 1);
    }

    private static void Colour(Image? fill, float value, float max)
    {
        if (fill != null)
            fill.color = BarColour(value, max);
    }
}

/// <summary>Effects and sounds that the battle animations start by name; an index outside a list does nothing.</summary>
public sealed class BattleAnimEvents : Component
{
    public ParticleEffect?[] vfxList = [];
    public eSoundType[] sfxList = [];

    public void TriggerVFX(int vfxIndex) => StartVFX(vfxIndex);

    public void StartVFX(int vfxIndex)
    {
        if (vfxIndex >= 0 && vfxIndex < vfxList.Length)
            vfxList[vfxIndex]?.Play(true);
    }

    public void StopVFX(int vfxIndex)
    {
        if (vfxIndex >= 0 && vfxIndex < vfxList.Length)
            vfxList[vfxIndex]?.Stop(true);
    }

    public void PlayAudioClip(int index)
    {
        if (index >= 0 && index < sfxList.Length)
            SoundController.Instance?.PlayClip(sfxList[index], System.Numerics.Vector3.Zero);
    }

    // Parameterless entry points for the banner clips' animation events.
    public void StartVFX0() => StartVFX(0);
    public void PlayAudioClip0() => PlayAudioClip(0);
}

/// <summary>One side of the battle drawn by kind: a tile per kind with its picture or name and the quantity
/// that fights; after the replay each tile shows the kind's losses.</summary>
public sealed class BattleSideView : Component
{
    public GameObject? grid;
    private readonly List<(UnitInfo Unit, Text Qty)> m_tiles = [];

    public void Clear()
    {
        m_tiles.Clear();
        if (grid == null)
            return;
        for (int i = grid.childCount - 1; i >= 0; i--)
            GameObject.Destroy(grid.GetChild(i));
    }

    public void Fill(IEnumerable<UnitInfo> units)
    {
        Clear();
        if (grid == null)
            return;
        foreach (var unit in units.Take(12))
        {
            // The picture (or, without one, the kind's name in its place) over the count, stacked and centred.
            var tile = Kit.Card(grid, unit.ID + "Tile", Theme.PanelLight, 14);
            tile.raycastTarget = false;
            var stack = Kit.Stack(tile.gameObject, new Padding(TileInset, 2 * TileInset, TileInset, 0), TileInset / 2);
            stack.childAlignment = TextAnchor.UpperCenter;
            stack.childForceExpandWidth = false;
            var picture = Ui.Image(tile.gameObject, "unitImg", Color.clear);
            Size(picture.gameObject, PictureWidth, PictureHeight);
            picture.raycastTarget = false;
            if (!BattleUi.Picture(picture, "images/units/listing/", unit.ImageName))
            {
                picture.gameObject.SetActive(false);
                var name = GameSceneBuilder.Label(tile.gameObject, "nameTxt", BattleUi.Txt(unit.ID), 24, TextAnchor.MiddleCenter, Theme.Sand);
                Size(name.gameObject, TileTextWidth, PictureHeight);
                name.raycastTarget = false;
            }
            var qty = GameSceneBuilder.Label(tile.gameObject, "quantityTxt", "", 26, TextAnchor.MiddleCenter, Theme.Accent);
            Size(qty.gameObject, TileTextWidth, QuantityHeight);
            qty.raycastTarget = false;
            TextPic.Write(qty, "× " + unit.SelectedQty.ToString(System.Globalization.CultureInfo.InvariantCulture));
            m_tiles.Add((unit, qty));
        }
    }

    private const float TileInset = 4, PictureWidth = 130, PictureHeight = 90, TileTextWidth = 142, QuantityHeight = 44;

    private static void Size(GameObject go, float width, float height)
    {
        var le = go.AddComponent<LayoutElement>();
        (le.preferredWidth, le.preferredHeight) = (width, height);
    }

    /// <summary>Each tile's quantity after the battle: what stands, in red when some fell.</summary>
    public void ShowLosses()
    {
        foreach (var (unit, qty) in m_tiles)
        {
            int lost = unit.KillQty + unit.CurrentInjuredQty;
            if (lost <= 0)
                continue;
            qty.color = Theme.Danger;
            TextPic.Write(qty, "× " + Math.Max(0, unit.SelectedQty - lost).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " (-" + lost.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        }
    }
}
