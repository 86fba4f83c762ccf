using System.Text.Json.Serialization;

namespace Korvane.Wire.Requests;

/// <summary>The body of a request; the "kind" field on the wire names the concrete type.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(DeviceSignInRequest), "deviceSignIn")]
[JsonDerivedType(typeof(UserNameSignInRequest), "userNameSignIn")]
[JsonDerivedType(typeof(SocialConnectRequest), "socialConnect")]
[JsonDerivedType(typeof(ResumeSessionRequest), "resumeSession")]
[JsonDerivedType(typeof(AccountDetailsRequest), "accountDetails")]
[JsonDerivedType(typeof(ChangeDisplayNameRequest), "changeDisplayName")]
[JsonDerivedType(typeof(CustomEventRequest), "customEvent")]
[JsonDerivedType(typeof(DownloadableItemRequest), "downloadableItem")]
[JsonDerivedType(typeof(PropertyRequest), "property")]
[JsonDerivedType(typeof(TeamChatHistoryRequest), "teamChatHistory")]
[JsonDerivedType(typeof(TeamChatSendRequest), "teamChatSend")]
[JsonDerivedType(typeof(ReceiptValidationRequest), "receiptValidation")]
[JsonDerivedType(typeof(PushRegistrationRequest), "pushRegistration")]
public abstract class BackendRequest
{
    /// <summary>Sign-in kinds are the only ones the server answers without a signed-in player.</summary>
    [JsonIgnore]
    public virtual bool IsSignIn => false;
}
