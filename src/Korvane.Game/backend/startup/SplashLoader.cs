using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game;

/// <summary>Fills the progress bar while the game scene loads, then hands over to it.</summary>
public sealed class SplashLoader : Component
{
    public Text? statusTxt;
    public Slider? progress;
    private SceneLoadOperation? m_load;

    // The language table is read afresh each time the start-up scene runs, so a language change takes effect
    // through a reload of this scene.
    private void OnCreate() => LangaugesTextManager.Instance.LoadFromResources();

    private void OnFirstFrame()
    {
        m_load = engine.Scenes.LoadAsync(GameApp.GameScene);
        if (statusTxt != null)
            statusTxt.text = LangaugesTextManager.Instance.GetTextById("loading_base_txt");
    }

    private void OnFrame()
    {
        if (m_load != null && progress != null)
            progress.value = 20 + 80 * m_load.progress;
    }
}
