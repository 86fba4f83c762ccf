using System.Globalization;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.frame.widgets;

/// <summary>
/// The floating amounts of one panel: the panel writes each entry's value (0 for those not to show) and calls
/// <see cref="ShowFeedbackEffect"/>; every entry of at least 1 rises as a text from its anchor on the layer of
/// the top and bottom bars. Texts are pooled across every controller.
/// </summary>
public sealed class ActivityFeedbackEffectController : BaseUI
{
    /// <summary>The entries in the order the panel indexes them.</summary>
    public ActivityPointInfo[] activatePointInfoList = [];
    /// <summary>The floating text copied when the pool is empty.</summary>
    public ActivityFeedbackItem? activityFeedbackItem;

    /// <summary>Hidden items ready for reuse, the last returned on top; shared by every controller.</summary>
    private static readonly Stack<ActivityFeedbackItem> m_deactiveItemPool = new();

    static ActivityFeedbackEffectController() => StaticState.RegisterReset(m_deactiveItemPool.Clear);

    /// <summary>The shared pool (for inspection).</summary>
    public static IReadOnlyCollection<ActivityFeedbackItem> DeactiveItemPool => m_deactiveItemPool;

    private void OnCreate()
    {
        // Items of an unloaded scene are gone; drop them all rather than hand them out.
        if (m_deactiveItemPool.Count > 0 && m_deactiveItemPool.Peek().isDestroyed)
            m_deactiveItemPool.Clear();
    }

    public void ShowFeedbackEffect()
    {
        var layer = m_menuManager?.topBottomPPTransform;
        if (layer == null || layer.isDestroyed)
            return;
        foreach (var info in activatePointInfoList)
        {
            if (info.value < 1)
                continue;
            var item = TakeItem(layer.gameObject);
            if (item == null)
                return;
            Place(item.rectTransform, layer, info.transform);
            item.Show(TextFor(info.effectType, info.value), m_deactiveItemPool);
        }
    }

    /// <summary>The floating text of an amount, with its icon marker and colour.</summary>
    public static string TextFor(eActivityEffectType type, long value)
    {
        var c = CultureInfo.InvariantCulture;
        string digits = value.ToString(c);
        return type switch
        {
            eActivityEffectType.Ammo => string.Format(c, "#AMMO<color=#FFC600>-{0}</color>", digits),
            eActivityEffectType.Supply => string.Format(c, "#SUPPLY<color=#FFC600>-{0}</color>", digits),
            eActivityEffectType.Cash => string.Format(c, "#CASH<color=#54FF54>+{0}</color>", Utility.FormatNumber(value, 2)),
            eActivityEffectType.Gold => string.Format(c, "#GOLD<color=#54FF54>+{0}</color>", digits),
            eActivityEffectType.SkillPoint => string.Format(c, "#SKILLPOINT+{0}", digits),
            eActivityEffectType.XP => string.Format(c, "#XP<color=#45E0FF>+{0}</color>", digits),
            _ => digits,
        };
    }

    private ActivityFeedbackItem? TakeItem(GameObject layer)
    {
        while (m_deactiveItemPool.Count > 0)
        {
            var pooled = m_deactiveItemPool.Pop();
            // An item can vanish with its scene before the next controller is created; never hand one out.
            if (!pooled.isDestroyed)
            {
                pooled.gameObject.SetParent(layer);
                return pooled;
            }
        }
        if (activityFeedbackItem == null)
            return null;
        return GameObject.Instantiate(activityFeedbackItem, layer);
    }

    /// <summary>Centres the item, at scale 1, on the anchor's world position within the layer.</summary>
    private static void Place(RectTransform item, RectTransform layer, RectTransform? anchor)
    {
        var world = anchor != null && !anchor.isDestroyed ? anchor.worldRect.center : layer.worldRect.center;
        var local = layer.WorldToLayout(world) - layer.rect.position;
        item.anchorMin = Vector2.Zero;
        item.anchorMax = Vector2.Zero;
        item.pivot = new Vector2(0.5f, 0.5f);
        item.localScale = Vector2.One;
        item.anchoredPosition = local;
    }
}
