namespace Kestrune.Social;

/// <summary>The Facebook SDK (outside the framework; the composition root provides it).</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    FacebookAccessToken? CurrentAccessToken { get; }

    /// <summary>Starts initialisation; <paramref name="onHideUnity"/> hears true when the game is shown again.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback);

    void LogOut();

    void RefreshCurrentAccessToken(Action<FacebookLoginResult> callback);

    /// <summary>A GET of the graph interface; the callback hears an error text (empty on success) and the raw answer.</summary>
    void Graph(string path, Action<string, string> callback);

    /// <summary>Sends an app request (a friend invitation) with <paramref name="message"/> and no preset recipients.</summary>
    void AppRequest(string message, string title, string data);
}
