using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>Fills the progress bar while the game scene loads, then hands over to it.</summary>
public sealed class SplashLoader : Component
{
    public Text? statusTxt;
    public Slider? progress;
    private SceneLoadOperation? m_load;

    private void OnFirstFrame()
    {
        m_load = engine.Scenes.LoadAsync(GameApp.GameScene);
        if (statusTxt != null)
            statusTxt.text = "Loading the base…";
    }

    private void OnFrame()
    {
        if (m_load != null && progress != null)
            progress.value = 20 + 80 * m_load.progress;
    }
}
