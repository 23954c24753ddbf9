using System.Globalization;
using Halvern.Meta;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The level-up popup: the new level and the experience the next one needs.</summary>
public sealed class LevelUpPresenter : NoticePresenter
{
    public LevelUpPresenter(IViewManager viewManager, MetaPlayerData model)
        : base(viewManager, string.Empty, string.Empty)
    {
        ArgumentNullException.ThrowIfNull(model);
        Model = model;
        Level = (int)model.level + 1;
        TitleText = WindowParts.Gui("player_level").Format(Level.ToString(CultureInfo.InvariantCulture));
        Text = WindowParts.Gui("levelup_next").Format(XpNeeded(model).ToString("N0", CultureInfo.InvariantCulture));
    }

    public MetaPlayerData Model { get; }

    public int Level { get; }

    /// <summary>The experience from this level to the next; 0 at the last level, where the next is not above the previous.</summary>
    public static uint XpNeeded(MetaPlayerData data) => data.nextLevelXp > data.prevLevelXp ? data.nextLevelXp - data.prevLevelXp : 0;
}
