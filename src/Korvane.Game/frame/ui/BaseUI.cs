using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>Root of every screen, panel, popup and plain UI element: the link to the navigation owner and the
/// localisation of the texts below it each time it is shown.</summary>
public class BaseUI : Component
{
    /// <summary>The navigation owner of the game scene, shared by every element; empty in scenes without one.</summary>
    public static MenuManager? m_menuManager;

    static BaseUI() => StaticState.RegisterReset(() => m_menuManager = null);

    private readonly List<Text> m_texts = [];

    private void OnCreate()
    {
        if (m_menuManager == null || m_menuManager.isDestroyed)
            m_menuManager = gameObject.GetComponentInParent<MenuManager>();
    }

    private void OnShow() => ChangeTextOfObjects();

    /// <summary>Every text below the element, hidden ones included, takes the selected language's text when
    /// its object is named after a text id; other texts keep what they show.</summary>
    public void ChangeTextOfObjects()
    {
        m_texts.Clear();
        gameObject.GetComponentsInChildren(true, m_texts);
        var table = LangaugesTextManager.Instance;
        foreach (var t in m_texts)
            table.ChangeTextOfObject(t);
        m_texts.Clear();
    }
}
