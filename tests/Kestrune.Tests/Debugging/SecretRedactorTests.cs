/*
 * Pins down which parts of a log text SecretRedactor.Redact replaces with *** and which it leaves
 * alone. The table of short cases fixes the exact output, while the tests with a megabyte of text
 * guard against slow scanning and needless copying.
 */
using Kestrune.Debugging;

namespace Kestrune.Tests.Debugging;

public class SecretRedactorTests
{
    /// <summary>
    /// Key, quotes and separators stay and only the value is replaced. A bare value ends at a
    /// delimiter such as &amp; or ; while an Authorization value is masked together with its scheme
    /// word. A quoted value that is never closed, or an empty one, leaves the text unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"abc\"}", "{\"token\":\"***\"}")]
    [InlineData("{\"idToken\": \"abc\", \"name\":\"Ann\"}", "{\"idToken\": \"***\", \"name\":\"Ann\"}")]
    [InlineData("GET /getlogintoken?token=abc&id=7", "GET /getlogintoken?token=***&id=7")]
    [InlineData("password: hunter2", "password: ***")]
    [InlineData("Authorization: Bearer abc.def", "Authorization: ***")]
    [InlineData("api_key=K1; other=1", "api_key=***; other=1")]
    [InlineData("nothing secret here", "nothing secret here")]
    [InlineData("PlayerSession: failed to start", "PlayerSession: failed to start")]
    [InlineData("'Cookie' = 'a b'", "'Cookie' = '***'")]
    [InlineData("x-secret-id:v1,token=v2", "x-secret-id:***,token=***")]
    [InlineData("Authorization: Bearer ", "Authorization: *** ")]
    [InlineData("{\"token\": \"never closed", "{\"token\": \"never closed")]
    [InlineData("token= ", "token= ")]
    [InlineData("{\"token\":\"a\"}password=b", "{\"token\":\"***\"}password=***")]
    public void Masks_the_values_of_secret_keys(string text, string expected)
    {
        Assert.Equal(expected, SecretRedactor.Redact(text));
    }

    [Theory]
    [InlineData('a')]
    [InlineData('=')]
    [InlineData(' ')]
    public void A_megabyte_without_secrets_comes_back_as_it_is(char fill)
    {
        // A backtracking pattern needed hours for this; the scanner reads each character a bounded number of times.
        var text = new string(fill, 1024 * 1024);

        // Same compares references, so a text with nothing to mask must come back as the very same
        // string, without a copy.
        Assert.Same(text, SecretRedactor.Redact(text));
    }

    [Fact]
    public void A_secret_after_a_megabyte_of_letters_is_still_masked()
    {
        // The long run of letters must neither exhaust the scanner nor hide the key that follows
        // it after a space.
        var text = new string('a', 1024 * 1024) + " token=abc";

        Assert.EndsWith(" token=***", SecretRedactor.Redact(text), StringComparison.Ordinal);
    }
}
