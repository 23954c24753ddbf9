using Halvern.UI.Match;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="MatchChatWindow"/> alone with both bubbles: the player's greeting and the opponent's emote.</summary>
public sealed class MatchChatWindowTestPresenter : FakePresenter<MatchChatWindow>
{
    protected override void Setup()
    {
        view?.ShowMessage(true, "chat_hello", new System.Numerics.Vector2(270f, 250f));
        view?.ShowMessage(false, "#cheer", new System.Numerics.Vector2(270f, 760f));
    }
}
