using Korvane.Game.frame.ui;

namespace Korvane.Game.player.settings;

/// <summary>The settings as a screen of their own, which the state chat opens for a player who switched it off.</summary>
public sealed class SettingsScreenManager : BaseScreen
{
    public SettingsControls controls = new();

    // The base screen's show step ran the refresh before the values are read; the link state is read with them.
    private void OnShow() => controls.Show();

    public override void UpdateScreen()
    {
        base.UpdateScreen();
        controls.UpdateLinkState();
    }

    public void LogoutBtnDelegate() => controls.LogoutBtnDelegate(this);
}
