namespace Kestrune.Social;

/// <summary>The Google sign-in plugin (outside the framework; the composition root provides it).</summary>
public interface IGoogleSignInPlugin
{
    /// <summary>Signs in (silently: without any screen); the task faults on failure and is cancelled when the player cancels.</summary>
    Task<GoogleSignInUser> SignIn(GoogleSignInConfiguration configuration, bool silent);

    void SignOut(GoogleSignInConfiguration configuration);
}
