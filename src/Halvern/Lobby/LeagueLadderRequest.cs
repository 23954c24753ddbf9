using Halvern.Manager;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>What the league ladder is made with: the view manager, the managers, the preferences and the season's end (ms).</summary>
public sealed record LeagueLadderRequest(
    IViewManager ViewManager,
    IPlayerManager PlayerManager,
    ICardManager CardManager,
    PlayerPrefsManager Prefs,
    ulong SeasonEnd);
