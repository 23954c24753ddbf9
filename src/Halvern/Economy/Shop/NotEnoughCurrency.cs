using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// How a popup asks the missing-currency question: a yes calls the more-currency callback and, unless the popup stays,
/// closes the popup.
/// </summary>
public static class NotEnoughCurrency
{
    /// <summary>Presents a new question for <paramref name="price"/>, disposes <paramref name="previous"/> and returns the new one.</summary>
    /// <param name="owner">The popup asking; a yes counts only while it presents.</param>
    /// <param name="viewManager">Where the question is shown.</param>
    /// <param name="price">The price the player cannot pay.</param>
    /// <param name="previous">The question asked before, if any.</param>
    /// <param name="onMoreCurrency">Leads the player to more of the price's currency.</param>
    /// <param name="closeOwner">Whether a yes also closes <paramref name="owner"/> (false for a page, which stays).</param>
    public static NotEnoughCurrencyPresenter Ask(IPresenter owner, IViewManager viewManager, UIConfiguration.ShopPrice price, NotEnoughCurrencyPresenter? previous,
        Action<UIConfiguration.Currency>? onMoreCurrency, bool closeOwner = true)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(price);
        var question = new NotEnoughCurrencyPresenter(viewManager, price);
        question.Present(() =>
        {
            if (owner.IsPresenting && question.Result)
            {
                onMoreCurrency?.Invoke(price.Currency);
                if (closeOwner)
                {
                    owner.Stop();
                }
            }
        });
        previous?.Dispose();
        return question;
    }
}
