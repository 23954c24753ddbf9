using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>How a popup asks the missing-currency question: a yes calls the more-currency callback and closes the popup.</summary>
public static class NotEnoughCurrency
{
    /// <summary>Presents a new question for <paramref name="price"/>, disposes <paramref name="previous"/> and returns the new one.</summary>
    public static NotEnoughCurrencyPresenter Ask<T>(Presenter<T> owner, IViewManager viewManager, UIConfiguration.ShopPrice price, NotEnoughCurrencyPresenter? previous, Action<UIConfiguration.Currency>? onMoreCurrency)
        where T : View
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(price);
        var question = new NotEnoughCurrencyPresenter(viewManager, price);
        question.Present(() =>
        {
            if (owner.IsPresenting && question.Result)
            {
                onMoreCurrency?.Invoke(price.Currency);
                owner.Stop();
            }
        });
        previous?.Dispose();
        return question;
    }
}
