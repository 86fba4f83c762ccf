using Korvane.Engine.Scene;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>The shortage popup: the caller sets the short resource and the missing amount (and for cash a retry)
/// and queues it. Its offer and buttons come with the shortage feature.</summary>
public sealed partial class NotEnoughResourcePopup : BasePopup
{
    private static readonly SceneInstance<NotEnoughResourcePopup> s_instance = new();

    private eResourceType m_type;
    private long m_quantity;
    private Action? m_confirmCallback;

    public static NotEnoughResourcePopup? Instance => s_instance.Value;

    public eResourceType ResourceType { get => m_type; set => m_type = value; }
    public long Quantity { get => m_quantity; set => m_quantity = value; }
    public Action? ConfirmCallback => m_confirmCallback;

    private void OnCreate()
    {
        // One registered instance: a later copy removes itself.
        if (!s_instance.Claim(this))
            GameObject.Destroy(gameObject);
    }

    private void OnDestroyed() => s_instance.Release(this);

    public void AddListner(Action? confirmCallback) => m_confirmCallback = confirmCallback;

    /// <summary>Queues the popup.</summary>
    public void Show() => m_menuManager?.ShowPopupInQueue(this);

    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
