using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The level-up popup: the new level, the experience the next one needs, and what the level adds to the hero and the side towers.</summary>
public sealed class LevelUpPresenter : BlurPresenter<PopupLevelUp>
{
    private const int LifeAttribute = 0;
    private const int DamageAttribute = 5;

    public LevelUpPresenter(IViewManager viewManager, MetaPlayerData model)
        : base(viewManager)
    {
        Model = model ?? throw new ArgumentNullException(nameof(model));
    }

    public MetaPlayerData Model { get; }

    /// <summary>The experience from this level to the next; 0 at the last level, where the next is not above the previous.</summary>
    public static uint XpNeeded(MetaPlayerData data) => data.nextLevelXp > data.prevLevelXp ? data.nextLevelXp - data.prevLevelXp : 0;

    /// <summary>The hero grows as a legendary card of the level does; past the table, as at its last row.</summary>
    public static (float Damage, float Life) GetHeroBonus(int level)
    {
        var levels = CardLevels();
        var bonus = levels.Count == 0 ? 0f : levels[Math.Min(level, levels.Count - 1)].legendary;
        return (bonus, bonus);
    }

    /// <summary>
    /// The side tower of the level grows as a common card does, on its own life and damage multipliers; past the table
    /// it grows no more.
    /// </summary>
    public static (float Damage, float Life) GetSideTowerBonus(int level)
    {
        var levels = CardLevels();
        var n = level >= 0 && level < levels.Count ? levels[level].normal : 0f;
        var (damage, life) = (0f, 0f);
        foreach (var row in StaticData.StaticData.GetEntityComponent<GMatchObj>(StaticData.StaticData.SideTower(level))?.gMatchObjAttributes ?? [])
        {
            if (row.attribute == LifeAttribute)
            {
                life = n * row.modificator;
            }
            else if (row.attribute == DamageAttribute)
            {
                damage = n * row.modificator;
            }
        }
        return (damage, life);
    }

    protected override void Setup()
    {
        var level = (int)Math.Min(Model.level, int.MaxValue);
        var (heroDamage, heroLife) = GetHeroBonus(level);
        var (towerDamage, towerLife) = GetSideTowerBonus(level);
        view!.TowerDamageBonus = towerDamage;
        view.TowerLifeBonus = towerLife;
        view.HeroDamageBonus = heroDamage;
        view.HeroLifeBonus = heroLife;
        view.Level = Model.level + 1;
        view.XpNeeded = XpNeeded(Model);
    }

    private static List<GCardLevel> CardLevels() => StaticData.StaticData.GetInitialTransaction()?.gCardLevels ?? [];
}
