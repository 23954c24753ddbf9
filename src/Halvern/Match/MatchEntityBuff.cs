namespace Halvern.Match;

/// <summary>One buff on an entity; its asset id is its identity there.</summary>
public readonly record struct MatchEntityBuff(string assetId, double startTime, double endTime)
{
    public MatchEntityBuff(in DllMatchEntityBuff buff)
        : this(MatchRecordText.ReadShared(buff.assetId), buff.startTime, buff.endTime)
    {
    }
}
