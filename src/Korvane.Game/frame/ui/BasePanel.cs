namespace Korvane.Game.frame.ui;

/// <summary>A sub-panel inside a screen (a card, a row, a tab's content). Keeps the active state its set-up gives.</summary>
public class BasePanel : BaseUI
{
    /// <summary>Redraws the panel; its owner calls it.</summary>
    public virtual void UpdatePanel()
    {
    }
}
