namespace LoginServer;

/// <summary>Where the server listens, where its data lives, and what the host hands it.</summary>
public sealed class LoginServerOptions
{
    /// <summary>The address to listen on; port 0 takes a free one.</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>The server's folder: its store "accounts.db" lives here.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The key the local sign-in provider's clients must send; its routes refuse everything when empty.</summary>
    public string ProviderKey { get; init; } = string.Empty;

    /// <summary>The players' saves, read-only; without one, profiles carry no name, medals or level.</summary>
    public IProfileDirectory? Profiles { get; init; }

    /// <summary>The public profiles the profile service answers by name; without them every name is unknown.</summary>
    public IPlayerProfiles? PlayerProfiles { get; init; }

    /// <summary>
    /// A port of its own for the profile service ("/getplayerprofile" there), when that port is free; 0 takes a free
    /// one; null for none.
    /// </summary>
    public int? ProfilePort { get; init; }

    /// <summary>Sign-ups one client address may make in a <see cref="SignUpWindow"/>; 0 for no limit.</summary>
    public int SignUpsPerWindow { get; init; } = 20;

    public TimeSpan SignUpWindow { get; init; } = TimeSpan.FromMinutes(10);

    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
