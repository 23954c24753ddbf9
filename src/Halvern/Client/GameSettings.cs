using Engine.Diagnostics;
using Halvern.UI.Presenter;

namespace Halvern.Manager;

/// <summary>
/// What the host chooses for the game it starts; every value has the shipping game's default, and tests replace the
/// ones they stand in for before the shell is made.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The shipping game's settings.</summary>
    public static readonly GameSettings Default = new();

    /// <summary>Whether lobbies lead unfinished players through the lobby tutorial.</summary>
    public bool LobbyTutorial { get; init; } = true;

    /// <summary>Sends the game to the background (the back key on the battle page).</summary>
    public Action SendToBackground { get; init; } = static () => Log.Info("lobby: back key on the battle page sends the game to the background");

    /// <summary>Whether the account should be secured; without a sign-in service nothing is ever unsecured.</summary>
    public Func<bool> IsAccountUnsecured { get; init; } = static () => false;

    /// <summary>What the head-up display asks of the running match.</summary>
    public IMatchCommands MatchCommands { get; init; } = MatchManagerCommands.Instance;
}
