using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.Platform;

namespace Korvane.Game.accounts;

/// <summary>
/// The social network's sign-in as this build offers it: a small dialog that asks for the name of a local test
/// identity and gets an access token for it from the platform's identity provider. The token is kept as the
/// current access token and handed to the caller (null when cancelled or refused).
/// </summary>
public sealed class SocialSignInDialog : BaseUI
{
    public InputField? nameIF;
    public Text? statusTxt;
    private Action<string?>? m_onToken;

    static SocialSignInDialog() => StaticState.RegisterReset(() => CurrentAccessToken = null);

    /// <summary>The access token of the last completed social sign-in, or null.</summary>
    public static string? CurrentAccessToken { get; private set; }

    private void OnCreate() => gameObject.SetActive(false);

    /// <summary>Logs out of the social network: the current access token is forgotten.</summary>
    public static void LogOut() => CurrentAccessToken = null;

    /// <summary>Asks the social network for the signed-in identity's e-mail address ("/me?fields=email") and, when
    /// the answer has no error and holds one, sends it to the backend.</summary>
    public static void SendEmailOf(string token)
    {
        if (GamePlatform.SocialMe?.Invoke(token) is not { } me || me.ContainsKey("error"))
            return;
        if (me["email"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out string? email) && email.Length > 0)
            backend.requests.ServerUpdates.SaveFBEmail(email);
    }

    public void Open(IReadOnlyList<string> permissions, Action<string?> onToken)
    {
        m_onToken = onToken;
        if (statusTxt != null)
            statusTxt.text = "";
        gameObject.SetActive(true);
    }

    public void OkDelegate()
    {
        string name = nameIF?.text.Trim() ?? "";
        string? token = name.Length == 0 ? null : GamePlatform.SocialTokens?.Invoke(name);
        if (token == null)
        {
            if (statusTxt != null)
                statusTxt.text = GamePlatform.SocialTokens == null ? "No social network here." : "Enter a name.";
            return;
        }
        CurrentAccessToken = token;
        Finish(token);
    }

    public void CancelDelegate() => Finish(null);

    private void Finish(string? token)
    {
        gameObject.SetActive(false);
        var callback = m_onToken;
        m_onToken = null;
        callback?.Invoke(token);
    }
}
