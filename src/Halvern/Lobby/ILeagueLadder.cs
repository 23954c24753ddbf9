using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The league ladder popup as the battle page drives it: presented, and asked to reopen a card's information.</summary>
public interface ILeagueLadder : IPresenter
{
    /// <summary>Opens the information of card <paramref name="cardId"/> again (back from a training started on it).</summary>
    void RestoreCardInfo(ulong cardId);
}
