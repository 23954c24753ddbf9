namespace Halvern.Offline.Rules;

/// <summary>One kind of chest: its template entity, cycle letter and unlock times.</summary>
public sealed record ChestKindRule(ulong Template, string Name, string Letter, double UnlockSeconds, double TutorialUnlockSeconds);
