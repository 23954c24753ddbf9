namespace Services.Attribution;

/// <summary>Install attribution: start, customer id, extra data, notification token and conversion data.</summary>
public interface IAttribution
{
    bool IsEnabled { get; }

    /// <summary>The service's own id of this install; empty before it started.</summary>
    string AttributionId { get; }

    /// <summary>The conversion data already received (a JSON text), or null.</summary>
    string? ConversionData { get; }

    /// <summary>Conversion data arriving (a JSON text).</summary>
    event Action<string>? ConversionDataReceived;

    void Start(string developerKey, string appId, string customerUserId);

    void SetCustomerUserId(string customerUserId);

    void SetAdditionalData(IReadOnlyDictionary<string, string> data);

    void SetNotificationToken(string token);
}
