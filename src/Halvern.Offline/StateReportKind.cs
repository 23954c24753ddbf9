namespace Halvern.Offline;

/// <summary>Which of the three state callbacks a report goes through.</summary>
public enum StateReportKind
{
    Start,
    Proxy,
    Error,
}
