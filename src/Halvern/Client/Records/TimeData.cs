namespace Halvern;

/// <summary>A moment in seconds since 1970-01-01 00:00 UTC.</summary>
[Serializable]
public sealed class TimeData
{
    public double epoch_time;
}
