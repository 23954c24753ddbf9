namespace Halvern.Offline.Match;

/// <summary>One attribute row of a buff: a factor (relative) or a value added every <see cref="Time"/> seconds.</summary>
public sealed record BuffTickDef(int Attribute, bool Relative, bool Looped, double Value, double Factor, double Time);
