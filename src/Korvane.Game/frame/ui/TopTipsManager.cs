using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Game.frame.ui;

/// <summary>Reaches the scene's tooltip bubble from anywhere (the top bar's counters, the tutorial's hints).</summary>
public sealed class TopTipsManager : Component
{
    private static ToolTips? m_instance;

    static TopTipsManager() => StaticState.RegisterReset(() => m_instance = null);

    private static ToolTips? Bubble => m_instance != null && !m_instance.isDestroyed ? m_instance : null;

    private void OnCreate() => m_instance = GetComponent<ToolTips>();

    public static void Show(eToolTipsAlignment alignment, Vector3 pos, string msg) => Bubble?.Show(alignment, pos, msg);

    public static void Hide() => Bubble?.Hide();

    /// <summary>The bubble hanging by its top-left corner just below <paramref name="anchor"/> (the tutorial's hints).</summary>
    public static void ShowBelow(Engine.UI.Text? anchor, string msg)
    {
        if (anchor == null || !anchor.gameObject.activeInHierarchy)
            return;
        var r = anchor.rectTransform.worldRect;
        Show(eToolTipsAlignment.TopLeft, new Vector3(r.x, r.y + r.height, 0), msg);
    }

    /// <summary>False when no bubble is registered.</summary>
    public static bool IsVisible => Bubble?.IsVisible ?? false;
}
