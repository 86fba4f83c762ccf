using System.Diagnostics;
using Korvane.Engine.Scene;
using Korvane.Game.accounts;

namespace Korvane.Game.Platform;

/// <summary>
/// Registers the device's push token with the backend. Lives on the bootstrap object, so it starts once per process,
/// after the host has provided the backend client. The backend keeps a registration per signed-in player and refuses
/// one without a sign-in, so a token handed over before the sign-in (or while the backend is unreachable) waits for it
/// and is registered once the client is available and signed in. Received push messages are only logged.
/// </summary>
public sealed class CloudMessaging : Component
{
    private static readonly SceneInstance<CloudMessaging> s_instance = new();

    private IBackendClient? m_backend;
    private IDisposable? m_subscription;
    private string? m_waitingToken;
    private bool m_inFlight;
    private bool m_claimed;

    public static CloudMessaging? Instance => s_instance.Value;

    private void OnCreate()
    {
        if (!s_instance.Claim(this, destroyObject: false))
            return;
        m_claimed = true;
    }

    private void OnFirstFrame()
    {
        if (!m_claimed)
            return;
        m_backend = GamePlatform.Backend;
        if (m_backend != null)
        {
            m_backend.AvailabilityChanged += OnAvailabilityChanged;
            m_backend.AuthenticationCompleted += OnAuthenticationCompleted;
        }
        m_subscription = GamePlatform.PushMessaging?.Subscribe(OnTokenReceived, OnMessageReceived);
    }

    private void OnDestroyed()
    {
        if (!m_claimed)
            return;
        m_subscription?.Dispose();
        if (m_backend != null)
        {
            m_backend.AvailabilityChanged -= OnAvailabilityChanged;
            m_backend.AuthenticationCompleted -= OnAuthenticationCompleted;
        }
        s_instance.Release(this);
    }

    private void OnTokenReceived(string token)
    {
        Debug.WriteLine("push token received");
        m_waitingToken = token;
        TryRegister();
    }

    private static void OnMessageReceived(PushMessage message) =>
        Debug.WriteLine("push message from " + message.From + ": " + message.Data.ToJsonString());

    private void OnAvailabilityChanged(bool available) => TryRegister();

    private void OnAuthenticationCompleted(string userId) => TryRegister();

    private void TryRegister()
    {
        if (m_waitingToken is not { } token || m_inFlight || m_backend is not { Available: true, Authenticated: true })
            return;
        m_inFlight = true;
        AuthenticationSystem.PushRegister(token, reached =>
        {
            m_inFlight = false;
            // Not reached (connection lost, no sign-in on the server after all): the token waits for the next
            // availability or sign-in rather than going again at once. Answered (accepted, or refused with its
            // error, which the gateway logs): done with it, unless a newer token came meanwhile.
            if (!reached)
                return;
            if (m_waitingToken == token)
                m_waitingToken = null;
            else
                TryRegister();
        });
    }
}
