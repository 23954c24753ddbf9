/*
 * Answers sign-in requests from the local provider on a worker thread and reports through a task:
 * a user with a token, a cancellation when the provider has no user, or the exception thrown on
 * the way.
 */
using Kestrune.Social;
using Services.Social;

namespace Halvern.Account;

/// <summary>The Google sign-in plugin over the local sign-in provider: one user id for "google" and "gpgs".</summary>
public sealed class LocalGoogleSignIn(LocalSignInProvider provider) : IGoogleSignInPlugin
{
    private readonly LocalSignInProvider provider = provider ?? throw new ArgumentNullException(nameof(provider));

    public Task<GoogleSignInUser> SignIn(GoogleSignInConfiguration configuration, bool silent)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        // Continuations are queued separately, so a caller's code doesn't run inside SetResult on
        // this worker.
        var answer = new TaskCompletionSource<GoogleSignInUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(() =>
        {
            try
            {
                if (provider.SignIn(silent) is not { } user)
                {
                    answer.SetCanceled();
                    return;
                }
                // Without game sign-in the service is "google"; with it, "gpgsold" when an auth
                // code is requested and "gpgs" otherwise.
                var service = !configuration.UseGameSignIn ? "google" : configuration.RequestAuthCode ? "gpgsold" : "gpgs";
                var token = provider.Token(user.Name, service);
                answer.SetResult(configuration.RequestAuthCode
                    ? new GoogleSignInUser(user.GoogleId, string.Empty, token)
                    : new GoogleSignInUser(user.GoogleId, token, string.Empty));
            }
            catch (Exception e)
            {
                answer.SetException(e);
            }
        });
        return answer.Task;
    }

    public void SignOut(GoogleSignInConfiguration configuration) => provider.SignOut();
}
