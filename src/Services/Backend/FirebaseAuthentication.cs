namespace Services.Backend;

/// <summary>Back-end authentication, process-wide.</summary>
public static class FirebaseAuthentication
{
    /// <summary>The signed-in user, or null.</summary>
    public static BackendUser? CurrentUser => ServiceRegistry.Current.Authentication.CurrentUser;

    /// <summary>Starts authentication; throws a <see cref="ServiceException"/> when it cannot.</summary>
    public static void Init() => ServiceRegistry.Current.Authentication.Init();
}
