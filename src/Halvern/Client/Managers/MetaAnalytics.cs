using System.Globalization;
using Services;
using Services.Backend;

namespace Halvern.Manager;

/// <summary>The meta managers' analytics: events through the shell's analytics hook, user properties through the analytics service.</summary>
public static class MetaAnalytics
{
    public const string ParameterItemId = "item_id";
    public const string ParameterQuantity = "quantity";
    public const string ParameterVirtualCurrencyName = "virtual_currency_name";
    public const string ParameterPrice = "price";

    /// <summary>The analytics service's standard event of an item looked at before buying.</summary>
    public const string EventViewItem = "view_item";

    public static void Event(string name, params AnalyticsParameter[] parameters) => PluginManager.LogAnalytics(name, parameters);

    public static void SetUserProperty(string name, string value) => ServiceRegistry.Current.Analytics.SetUserProperty(name, value);

    /// <summary>An id parameter: the id in decimal.</summary>
    public static AnalyticsParameter Id(string key, ulong value) => AnalyticsParameter.Of(key, value.ToString(CultureInfo.InvariantCulture));

    public static AnalyticsParameter Text(string key, string value) => AnalyticsParameter.Of(key, value);

    public static AnalyticsParameter Integer(string key, long value) => AnalyticsParameter.Of(key, value);

    public static AnalyticsParameter Number(string key, double value) => AnalyticsParameter.Of(key, value);
}
