namespace LoginServer;

/// <summary>Read-only access to the players' saves, by back-end user id.</summary>
public interface IProfileDirectory
{
    /// <summary>The facts of the save of <paramref name="userId"/>, or null when that user has none.</summary>
    ProfileFacts? Find(string userId);
}
