namespace Services.Backend;

/// <summary>The value type of an analytics parameter.</summary>
public enum AnalyticsParameterKind
{
    Text,
    Integer,
    Number,
}
