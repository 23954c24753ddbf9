using Engine.Rendering;

namespace Halvern.Match;

/// <summary>A match player as reported: name, owner id, team, hero object id, medals and computer id.</summary>
public sealed class MatchPlayerData
{
    public string name = string.Empty;
    public ulong owner;
    public uint teamId;
    public ulong titanId;
    public bool isHuman;
    public uint medals;
    public ulong aiId;

    /// <summary>The hero's portrait, filled by the screens that show it.</summary>
    public Sprite? heroSprite;

    public MatchPlayerData()
    {
    }

    public MatchPlayerData(in DllMatchPlayerData data)
    {
        name = MatchRecordText.Read(data.name);
        owner = data.owner;
        teamId = data.teamId;
        titanId = data.titanId;
        isHuman = data.isHuman != 0;
        medals = data.medals;
        aiId = data.aiId;
    }
}
