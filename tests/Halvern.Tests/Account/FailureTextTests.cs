/*
 * Checks how two presenters turn an exception into what a popup shows:
 * ExceptionPresenter.FormatException gives the finished text,
 * SecureAccountPresenter.FormatException only a text ID. The constructor loads the English test
 * texts on a fresh host before a case runs. The theory data is static and can be read before any
 * instance exists, so a case that expects a shipped text carries only its ID and the test body
 * looks it up.
 */
using Halvern.Account;
using Kestrune.Localisation;
using Services.Backend;

namespace Halvern.Tests.Account;

public sealed class FailureTextTests : IDisposable
{
    // The texts belong to the host's game.
    private readonly Engine.Hosting.HeadlessHost host = new();

    public FailureTextTests() => Localisation.Init(SystemLanguage.English, new Halvern.Tests.Windows.TestTexts());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Messages of an aggregate are joined, each ending in a newline, while null and an empty
    /// aggregate give no text at all. A shipped text gets no newline of its own.
    /// </summary>
    public static TheoryData<Exception?, string> Messages => new()
    {
        { null, string.Empty },
        { new InvalidOperationException("refused"), "refused\n" },
        { new InvalidOperationException("Exception of some kind"), "text:UNKNOWN_ERROR" },
        { new AggregateException(new InvalidOperationException("one"), new InvalidOperationException("two")), "one\ntwo\n" },
        { new AggregateException(), string.Empty },
        { new FirebaseException(9999, "no text for this code"), "no text for this code\n" },
        { new AggregateException(new FirebaseException(AuthErrorCode.NetworkRequestFailed, "x"), new InvalidOperationException("plain")),
            "text:FIREBASE_EXCEPTION_1|plain\n" },
    };

    // "text:ID|rest" stands for the shipped text of ID followed by rest, read once the texts are loaded.
    [Theory]
    [MemberData(nameof(Messages))]
    public void The_error_popup_turns_failures_into_their_text(Exception? failure, string expected)
    {
        if (expected.StartsWith("text:", StringComparison.Ordinal))
        {
            // For example "text:FIREBASE_EXCEPTION_1|plain\n" splits into the ID
            // FIREBASE_EXCEPTION_1 and the rest "plain\n".
            var parts = expected["text:".Length..].Split('|');
            expected = Localisation.GetLocaleText("gui", parts[0], "text") + (parts.Length > 1 ? parts[1] : string.Empty);
        }

        Assert.Equal(expected, ExceptionPresenter.FormatException(failure));
    }

    /// <summary>
    /// The code is appended as it stands, sign included, and is also found inside an aggregate;
    /// null gives an ID here, not an empty text.
    /// </summary>
    public static TheoryData<Exception?, string> ErrorIds => new()
    {
        { null, "UNKNOWN_ERROR" },
        { new FirebaseException(17, "x"), "FIREBASE_EXCEPTION_17" },
        { new FirebaseException(-3, "x"), "FIREBASE_EXCEPTION_-3" },
        { new AggregateException(new FirebaseException(17, "x")), "FIREBASE_EXCEPTION_17" },
        { new AggregateException(), "UNKNOWN_ERROR" },
        { new InvalidOperationException("x"), "UNKNOWN_ERROR" },
    };

    [Theory]
    [MemberData(nameof(ErrorIds))]
    public void The_secure_popup_names_back_end_failures_by_their_code(Exception? failure, string expected) =>
        Assert.Equal(expected, SecureAccountPresenter.FormatException(failure));
}
