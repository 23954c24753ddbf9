namespace Services.Social;

/// <summary>How the provider's own sign-in screen answers: as an account, cancelled, or failed.</summary>
public sealed record SignInAnswer(SignInAnswerKind Kind, string AccountName)
{
    public static SignInAnswer Account(string name) => new(SignInAnswerKind.Account, name);

    public static readonly SignInAnswer Cancel = new(SignInAnswerKind.Cancel, string.Empty);

    public static readonly SignInAnswer Failure = new(SignInAnswerKind.Failure, string.Empty);
}
