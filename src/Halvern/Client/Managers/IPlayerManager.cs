/*
 * Offers the player's record and name, which may both be null, directly, while name changes and
 * the profile answer later through text callbacks.
 */
using Halvern.Meta;

namespace Halvern.Manager;

/// <summary>The player record, name, season and profile.</summary>
public interface IPlayerManager
{
    void ListenPlayerChanges(Action callback);

    void StopListeningPlayer(Action callback);

    MetaPlayerData? GetPlayerData();

    int GetPlayerSeason();

    void SetPlayerName(string name, Action<string> onResult);

    string? GetPlayerName();

    ulong GetSeasonEnd();

    void GetPlayerProfil(Action<string> callback);
}
