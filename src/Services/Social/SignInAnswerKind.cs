/*
 * Tells LocalSignInProvider.SignIn whether to use an account, return null or throw.
 */
namespace Services.Social;

public enum SignInAnswerKind
{
    Account,
    Cancel,
    Failure,
}
