namespace LoginServer;

/// <summary>The public profiles the player-profile service answers, by player name.</summary>
public interface IPlayerProfiles
{
    /// <summary>The profile document (JSON) of the player named <paramref name="name"/>, or null for an unknown name.</summary>
    string? Find(string name);
}
