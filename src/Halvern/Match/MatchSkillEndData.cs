namespace Halvern.Match;

/// <summary>The end of a skill use.</summary>
public sealed class MatchSkillEndData
{
    public string assetId = string.Empty;
    public ulong staticId;
    public double time;

    public MatchSkillEndData()
    {
    }

    /// <summary>An end with only a time (clearing every slot at once).</summary>
    public MatchSkillEndData(double time)
    {
        this.time = time;
    }

    public MatchSkillEndData(in DllMatchSkillEndData data)
    {
        assetId = MatchRecordText.ReadShared(data.assetId);
        staticId = data.staticId;
        time = data.time;
    }
}
