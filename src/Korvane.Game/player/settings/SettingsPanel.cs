using Korvane.Game.frame.ui;

namespace Korvane.Game.player.settings;

/// <summary>The settings inside the player profile screen's settings tab.</summary>
public sealed class SettingsPanel : BasePanel
{
    public SettingsControls controls = new();

    private void OnShow() => controls.Show();

    /// <summary>The link-state refresh.</summary>
    public override void UpdatePanel() => controls.UpdateLinkState();

    public void LogoutBtnDelegate() => controls.LogoutBtnDelegate(this);
}
