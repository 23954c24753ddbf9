using Halvern.Manager;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The yes/no question that gold or gems are missing; <see cref="Result"/> tells whether the player wants more.</summary>
public sealed class NotEnoughCurrencyPresenter : Presenter<PopupQueryMessage>
{
    private readonly UIConfiguration.ShopPrice price;

    public NotEnoughCurrencyPresenter(IViewManager viewManager, UIConfiguration.ShopPrice price)
        : base(viewManager) => this.price = price ?? throw new ArgumentNullException(nameof(price));

    /// <summary>True once the player answered yes; false until then and for a question closed without an answer.</summary>
    public bool Result { get; private set; }

    public UIConfiguration.ShopPrice Price => price;

    protected override void Setup()
    {
        view!.Message = Localisation.GetLocaleText("gui", price.Currency == UIConfiguration.Currency.Gold ? "not_enough_gold" : "not_enough_gems", "text");
        view.onResult += OnResult;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        MetaAnalytics.Event("not_enough_currency",
            MetaAnalytics.Text(MetaAnalytics.ParameterVirtualCurrencyName, price.Currency.ToString()),
            MetaAnalytics.Integer(MetaAnalytics.ParameterQuantity, price.Quantity));
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            view.onResult -= OnResult;
        }
    }

    private void OnResult(bool answer) => Result = answer;
}
