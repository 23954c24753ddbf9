using System.Globalization;

namespace Halvern.Manager;

/// <summary>The meta managers' analytics: events through the shell's analytics hook, user properties through their own.</summary>
public static class MetaAnalytics
{
    public const string ItemId = "item_id";
    public const string Quantity = "quantity";
    public const string VirtualCurrencyName = "virtual_currency_name";
    public const string Price = "price";

    /// <summary>Where user properties go (name, value); the back-end wrapper installs itself here.</summary>
    public static Action<string, string>? userProperty { get; set; }

    public static void Event(string name, params KeyValuePair<string, string>[] parameters) => PluginManager.analyticsEvent?.Invoke(name, parameters);

    public static void SetUserProperty(string name, string value) => userProperty?.Invoke(name, value);

    public static KeyValuePair<string, string> P(string key, string value) => new(key, value);

    public static KeyValuePair<string, string> P(string key, ulong value) => new(key, value.ToString(CultureInfo.InvariantCulture));

    public static KeyValuePair<string, string> P(string key, long value) => new(key, value.ToString(CultureInfo.InvariantCulture));

    public static KeyValuePair<string, string> P(string key, double value) => new(key, value.ToString("R", CultureInfo.InvariantCulture));
}
