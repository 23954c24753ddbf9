using Halvern.Manager;
using Halvern.UI.Lobby.Shop;
using Services.Backend;

namespace Halvern.UI.Presenter;

/// <summary>The analytics of a special offer: its id, its price (or product), and the whole seconds it has left.</summary>
public static class SpecialOfferAnalytics
{
    /// <summary>
    /// Logs <paramref name="name"/> for <paramref name="offer"/>. With <paramref name="withCurrency"/> the price is
    /// always named by currency and quantity; otherwise an offer of the catalogue names its product instead.
    /// </summary>
    public static void Log(string name, SpecialOfferShop.SpecialOffer offer, bool withCurrency) =>
        MetaAnalytics.Event(name, Parameters(offer, withCurrency, PluginManager.ServerTime));

    public static AnalyticsParameter[] Parameters(SpecialOfferShop.SpecialOffer offer, bool withCurrency, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var list = new List<AnalyticsParameter> { MetaAnalytics.Id(MetaAnalytics.ParameterItemId, offer.staticId) };
        if (withCurrency || string.IsNullOrEmpty(offer.productId))
        {
            list.Add(MetaAnalytics.Text(MetaAnalytics.ParameterVirtualCurrencyName, offer.price.Currency.ToString()));
            list.Add(MetaAnalytics.Integer(MetaAnalytics.ParameterPrice, offer.price.Quantity));
        }
        else
        {
            list.Add(MetaAnalytics.Text("product_id", offer.productId));
        }
        list.Add(MetaAnalytics.Integer("seconds_left", SecondsLeft(offer.expirationTime, now)));
        return [.. list];
    }

    /// <summary>Whole seconds from <paramref name="now"/> to <paramref name="end"/>, truncated toward zero.</summary>
    public static long SecondsLeft(DateTime end, DateTime now) => (long)Math.Truncate((end - now).TotalSeconds);
}
