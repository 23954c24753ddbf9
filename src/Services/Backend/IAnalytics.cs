namespace Services.Backend;

/// <summary>The analytics service: events with typed parameters, user properties and the user id; nothing is collected until collection is on.</summary>
public interface IAnalytics
{
    bool CollectionEnabled { get; }

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    void SetUserProperty(string name, string value);

    void SetUserId(string userId);
}
