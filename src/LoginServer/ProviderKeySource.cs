namespace LoginServer;

/// <summary>Where the alone-running server takes its provider key from: a file, the environment, or the command line.</summary>
public static class ProviderKeySource
{
    public const string Variable = "LOGIN_PROVIDER_KEY";

    /// <summary>
    /// The key of the file when one is named, else of the environment variable, else of the command line; none is an
    /// empty key (the provider's routes then refuse everything). False with a message when the file cannot be used.
    /// </summary>
    public static bool TryRead(string? commandLine, string? file, string? environment, out string key, out string error)
    {
        key = string.Empty;
        error = string.Empty;
        if (file is not null)
        {
            try
            {
                key = File.ReadAllText(file).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"--provider-key-file {file}: {e.Message}";
                return false;
            }
            if (key.Length == 0)
            {
                error = $"--provider-key-file {file}: the file holds no key";
                return false;
            }
            return true;
        }
        key = !string.IsNullOrWhiteSpace(environment) ? environment.Trim() : commandLine ?? string.Empty;
        return true;
    }
}
