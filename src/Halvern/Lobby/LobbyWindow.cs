using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Lobby;

/// <summary>The least lobby: the player's name, level, purse and league, the collection and the reward slots, as the managers read them.</summary>
public sealed class LobbyWindow : View
{
    public Text? title;
    public Text? nameLine;
    public Text? levelLine;
    public Text? purseLine;
    public Text? leagueLine;
    public Text? collectionLine;
    public Text? rewardsLine;

    public override string GetScreenName() => "Lobby";

    /// <summary>Shows <paramref name="lines"/>; a text is changed only when it differs.</summary>
    public void Show(LobbyLines lines)
    {
        Set(nameLine, lines.Name);
        Set(levelLine, lines.Level);
        Set(purseLine, lines.Purse);
        Set(leagueLine, lines.League);
        Set(collectionLine, lines.Collection);
        Set(rewardsLine, lines.Rewards);
    }

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
    }

    private static void Set(Text? field, string text)
    {
        if (field is not null && field.text != text)
        {
            field.text = text;
        }
    }
}
