namespace Halvern.StaticData.Data;

/// <summary>The attributes a buff changes (component key "gMatchAttributesBuff").</summary>
public sealed class GMatchAttibutesBuff : EntityComponent
{
    public List<GMatchBuffAttribute> gMatchBuffAttributes = new();

    public override bool IsValid() => gMatchBuffAttributes is { Count: > 0 };
}
