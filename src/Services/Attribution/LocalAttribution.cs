/*
 * Keeps in memory what callers hand to the attribution service and sends nothing out. Start passes
 * through Hook, then turns the service on and settles the install id; the setters just overwrite
 * the last value and also work before Start. Conversion data enters through RaiseConversionData,
 * which stores it and tells subscribers.
 */
using System.Security.Cryptography;

namespace Services.Attribution;

/// <summary>Attribution on this machine: records what it is asked; tests deliver conversion data.</summary>
public sealed class LocalAttribution : IAttribution
{
    public ServiceHook Hook { get; } = new();

    public bool IsEnabled { get; private set; }

    public string AttributionId { get; private set; } = string.Empty;

    public string? ConversionData { get; private set; }

    public event Action<string>? ConversionDataReceived;

    /// <summary>How many times the service was started (tests).</summary>
    public int Starts { get; private set; }

    public string CustomerUserId { get; private set; } = string.Empty;

    public IReadOnlyDictionary<string, string> AdditionalData { get; private set; } = new Dictionary<string, string>();

    public string NotificationToken { get; private set; } = string.Empty;

    public void Start(string developerKey, string appId, string customerUserId)
    {
        // Comes before any state changes, so a throw here leaves Starts, IsEnabled and the id as
        // they were.
        Hook.ThrowIfFailing("attribution", nameof(Start));
        Starts++;
        IsEnabled = true;
        // Drawn at the first start and kept over later ones: 8 random bytes give 16 lowercase hex
        // digits.
        if (AttributionId.Length == 0)
        {
            AttributionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        }
        CustomerUserId = customerUserId ?? string.Empty;
    }

    public void SetCustomerUserId(string customerUserId) => CustomerUserId = customerUserId ?? string.Empty;

    /// <summary>
    /// Copies the entries, so later changes to the caller's dictionary don't show here; null
    /// throws, unlike in the text setters.
    /// </summary>
    public void SetAdditionalData(IReadOnlyDictionary<string, string> data) => AdditionalData = new Dictionary<string, string>(data);

    public void SetNotificationToken(string token) => NotificationToken = token ?? string.Empty;

    /// <summary>Delivers conversion data as if the service had received it.</summary>
    public void RaiseConversionData(string json)
    {
        // Stored before the event, so a handler reading ConversionData sees the new text.
        ConversionData = json;
        ConversionDataReceived?.Invoke(json);
    }
}
