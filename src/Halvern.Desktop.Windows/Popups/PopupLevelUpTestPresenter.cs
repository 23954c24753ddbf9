/*
 * Logs the sample player in before reading the level from LobbyManager, then fills the popup with
 * a level derived from it and fixed bonus figures.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupLevelUp"/> alone: the sample player's next level with placeholder bonuses.</summary>
public sealed class PopupLevelUpTestPresenter(SampleData data) : FakePresenter<PopupLevelUp>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        data.LogInSamplePlayer();
        var level = Halvern.Manager.LobbyManager.PlayerData?.level ?? 0;
        // Missing player data counts as level 0 and shows 2; a stored level of 4 shows 6.
        view.Level = (uint)level + 2;
        view.HeroDamageBonus = 0.05f;
        view.HeroLifeBonus = 0.05f;
        view.TowerDamageBonus = 0.03f;
        view.TowerLifeBonus = 0.04f;
        view.XpNeeded = 12500;
    }
}
