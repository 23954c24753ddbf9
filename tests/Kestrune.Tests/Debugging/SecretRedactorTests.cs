using Kestrune.Debugging;

namespace Kestrune.Tests.Debugging;

public class SecretRedactorTests
{
    [Theory]
    [InlineData("{\"token\":\"abc\"}", "{\"token\":\"***\"}")]
    [InlineData("{\"idToken\": \"abc\", \"name\":\"Ann\"}", "{\"idToken\": \"***\", \"name\":\"Ann\"}")]
    [InlineData("GET /getlogintoken?token=abc&id=7", "GET /getlogintoken?token=***&id=7")]
    [InlineData("password: hunter2", "password: ***")]
    [InlineData("Authorization: Bearer abc.def", "Authorization: ***")]
    [InlineData("api_key=K1; other=1", "api_key=***; other=1")]
    [InlineData("nothing secret here", "nothing secret here")]
    [InlineData("PlayerSession: failed to start", "PlayerSession: failed to start")]
    public void Masks_the_values_of_secret_keys(string text, string expected)
    {
        Assert.Equal(expected, SecretRedactor.Redact(text));
    }
}
