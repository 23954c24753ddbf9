/*
 * Answers sign-in and token requests with "NOT_SUPPORTED" and friend requests with an empty array,
 * all before the call returns, so callers need no special case for a missing service.
 */
namespace Kestrune.Social;

/// <summary>A client that signs in to nothing.</summary>
public sealed class DummyImpl : ISocialPlatform
{
    public void Login(Action? onSucess, Action<string>? onFailed, bool silent) => onFailed?.Invoke("NOT_SUPPORTED");

    public void Logout()
    {
    }

    public void GetToken(Action<string>? onSuccess, Action<string>? onFailed) => onFailed?.Invoke("NOT_SUPPORTED");

    public bool IsAuthenticated() => false;

    public string? GetUserId() => null;

    public string GetPlatform() => "dummy";

    public void GetFriends(Action<ISocialFriend[]> callback) => callback?.Invoke([]);
}
