namespace Halvern.Offline.Match.Reports;

/// <summary>One action of a deployment: where it resolves and when it starts and ends.</summary>
public readonly record struct DeploymentAction(float X, float Y, double Start, double End);
