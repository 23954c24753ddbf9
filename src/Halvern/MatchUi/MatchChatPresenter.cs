/*
 * Carries quick chat between the match library and the chat window. A choice made in the window
 * reaches OnMessage, which offers it to SendSource and shows a bubble only if that returns true; a
 * message from the library comes in through MatchManager.onMessage straight to ShowMessage. Setup
 * looks for the two bases and subscribes, and OnDisposing undoes the subscriptions and the stack
 * entry. isStacked ties the open panel to a single entry on the view stack.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Halvern.Manager;
using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Quick chat in a match: the player's message shows above the own base once the library has taken it, the
/// opponent's above the enemy base. While the chat panel is open the window is on the window stack.
/// </summary>
public sealed class MatchChatPresenter : Presenter<MatchChatWindow>
{
    private readonly MatchGame matchGame;
    private readonly Action<string> onMessage;
    private readonly Action<bool> onVisible;
    private readonly Action<MatchPlayer, string> onRemote;
    private bool isStacked;
    private MatchPlayer? humanPlayer;
    /// <summary>
    /// Used when the scene has no TeamB0 marker; Setup overwrites it otherwise, and the enemy's in
    /// the same way from TeamA0.
    /// </summary>
    private Vector3 playerBasePosition = new(0f, 0f, 16f);
    private Vector3 enemyBasePosition = new(0f, 0f, -16f);

    public MatchChatPresenter(IViewManager viewManager, MatchGame matchGame)
        : base(viewManager)
    {
        this.matchGame = matchGame ?? throw new ArgumentNullException(nameof(matchGame));
        shouldStack = false;
        onMessage = OnMessage;
        onVisible = OnVisible;
        onRemote = ShowMessage;
    }

    /// <summary>Replaces the library's chat in tests.</summary>
    public Func<string, bool> SendSource { get; set; } = MatchManager.MatchChatMsg;

    public bool IsStacked => isStacked;

    protected override void Setup()
    {
        humanPlayer = matchGame.GetHumanPlayer();
        foreach (var marker in GameObject.FindObjectsOfType<MatchSceneSpawnDesc>())
        {
            if (marker.spawnType == MatchSceneSpawnDesc.SpawnPointType.TeamA0)
            {
                enemyBasePosition = marker.transform.position;
            }
            else if (marker.spawnType == MatchSceneSpawnDesc.SpawnPointType.TeamB0)
            {
                playerBasePosition = marker.transform.position;
            }
        }
        view!.onMessage += onMessage;
        view.onVisible += onVisible;
        // This event is static and so holds the presenter until OnDisposing removes the delegate.
        MatchManager.onMessage += onRemote;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        view!.SortingOrder = 2;
    }

    protected override void OnDisposing()
    {
        MatchManager.onMessage -= onRemote;
        if (view is not null)
        {
            view.onMessage -= onMessage;
            view.onVisible -= onVisible;
            // With the panel still open at disposal, the window would otherwise stay on the stack.
            if (isStacked)
            {
                viewManager.RemoveFromStack(view);
                isStacked = false;
            }
        }
        base.OnDisposing();
    }

    public void ShowMessage(MatchPlayer? player, string message)
    {
        if (player is null || view is null)
        {
            return;
        }
        var camera = BattlefieldCamera.Find();
        // The base is picked by identity with humanPlayer, the bubble by IsEnemy(); without a
        // camera the position falls back to screen (0, 0).
        var world = ReferenceEquals(player, humanPlayer) ? playerBasePosition : enemyBasePosition;
        var screen = camera is null ? Vector3.Zero : camera.WorldToScreenPoint(world);
        view.ShowMessage(!player.IsEnemy(), message, new Vector2(screen.X, screen.Y));
    }

    // The own bubble shows only what the library took, so both sides see the same conversation.
    private void OnMessage(string message)
    {
        if (!IsPresenting)
        {
            return;
        }
        if (!SendSource(message))
        {
            Log.Warning("Match chat message was not send");
            return;
        }
        ShowMessage(humanPlayer, message);
    }

    private void OnVisible(bool visible)
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        // The window can report the same state twice, for example when ClosePanel runs with the
        // panel already shut, so only a change touches the stack.
        if (visible && !isStacked)
        {
            viewManager.AddToStack(view);
            isStacked = true;
        }
        else if (!visible && isStacked)
        {
            viewManager.RemoveFromStack(view);
            isStacked = false;
        }
    }
}
