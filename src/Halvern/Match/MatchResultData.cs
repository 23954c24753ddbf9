using Engine.Rendering;

namespace Halvern.Match;

/// <summary>The result of a match: the players' lines, the rewards, the winner, the play time and the match id.</summary>
public sealed class MatchResultData
{
    /// <summary>The winner team of a draw, and of a result the library could not give.</summary>
    public const uint NoWinner = 255;

    public Player[] players = Array.Empty<Player>();
    public Reward[] rewards = Array.Empty<Reward>();
    public uint winnerTeamId = NoWinner;
    public double time;
    public bool koWin;
    public ulong matchId;

    /// <summary>An empty result: no lines and no winner (what a refused read gives, so it never reads as a victory).</summary>
    public MatchResultData()
    {
    }

    public MatchResultData(in DllMatchResultData data)
    {
        var count = MatchRecordText.Clamp(data.numPlayers, DllMatchResultData.Capacity, "result players");
        players = new Player[count];
        for (var i = 0; i < count; i++)
        {
            players[i] = new Player(data.players[i]);
        }
        count = MatchRecordText.Clamp(data.numRewards, DllMatchResultData.Capacity, "result rewards");
        rewards = new Reward[count];
        for (var i = 0; i < count; i++)
        {
            rewards[i] = new Reward(data.rewards[i]);
        }
        winnerTeamId = data.winnerTeamId;
        time = data.time;
        koWin = data.koWin != 0;
        matchId = data.matchId;
    }

    /// <summary>Whether the local player won: the first human line decides; without one, team 0 counts as the player's.</summary>
    public bool PlayerIsWinner
    {
        get
        {
            foreach (var player in players)
            {
                if (player.isHuman)
                {
                    return player.teamId == winnerTeamId;
                }
            }
            return winnerTeamId == 0;
        }
    }

    /// <summary>One player's line of the result.</summary>
    public sealed class Player
    {
        public string name = string.Empty;
        public uint teamId;
        public bool isHuman;
        public int towers;
        public int medals;
        public ulong heroId;
        public int bonusMedals;

        /// <summary>The hero's portrait, filled by the result screen.</summary>
        public Sprite? heroSprite;

        public Player()
        {
        }

        public Player(in DllMatchResultPlayer line)
        {
            name = MatchRecordText.Read(line.name);
            teamId = line.teamId;
            isHuman = line.isHuman != 0;
            towers = (int)line.towers;
            medals = line.medals;
            heroId = line.titanId;
            bonusMedals = line.bonusMedals;
        }
    }

    /// <summary>One reward of the match.</summary>
    public sealed class Reward
    {
        public string assetId = string.Empty;
        public ulong staticId;
        public uint amount;

        public Reward()
        {
        }

        public Reward(in DllMatchResultReward line)
        {
            assetId = MatchRecordText.Read(line.assetId);
            staticId = line.staticId;
            amount = line.amount;
        }
    }
}
