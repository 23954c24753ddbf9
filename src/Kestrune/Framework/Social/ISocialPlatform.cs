namespace Kestrune.Social;

/// <summary>One sign-in client: signs the player in to an outside identity service and hands out its tokens.</summary>
public interface ISocialPlatform
{
    void Login(Action? onSucess, Action<string>? onFailed, bool silent);

    void Logout();

    void GetToken(Action<string>? onSuccess, Action<string>? onFailed);

    bool IsAuthenticated();

    string? GetUserId();

    /// <summary>The service name: "google", "gpgs", "gpgsold", "facebook" or "dummy".</summary>
    string GetPlatform();

    void GetFriends(Action<ISocialFriend[]> callback);
}
