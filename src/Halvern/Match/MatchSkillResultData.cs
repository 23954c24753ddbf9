namespace Halvern.Match;

/// <summary>A hit or an area impact: the skill, the damage and when.</summary>
public sealed class MatchSkillResultData
{
    public string assetId;
    public uint value;
    public double time;

    public MatchSkillResultData(in DllMatchSkillResultData data)
    {
        assetId = MatchRecordText.ReadShared(data.assetId);
        value = data.value;
        time = data.time;
    }
}
