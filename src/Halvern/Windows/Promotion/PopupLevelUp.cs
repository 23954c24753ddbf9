using System.Globalization;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The new player level: the level, the hero's and the towers' percentage bonuses and the experience to the next level.</summary>
public sealed class PopupLevelUp : View
{
    public Text? level;
    public Text? towerDamage;
    public Text? towerLifePoint;
    public Text? heroDamage;
    public Text? heroLifepoint;
    public Text? xpNeeded;
    public Button? closeButton;

    public uint Level { set => Write(level, value.ToString(CultureInfo.InvariantCulture)); }

    public float HeroDamageBonus { set => Write(heroDamage, Bonus("levelup_hero_damage", value)); }

    public float HeroLifeBonus { set => Write(heroLifepoint, Bonus("levelup_hero_lifepoint", value)); }

    public float TowerDamageBonus { set => Write(towerDamage, Bonus("levelup_tower_damage", value)); }

    public float TowerLifeBonus { set => Write(towerLifePoint, Bonus("levelup_tower_lifepoint", value)); }

    public uint XpNeeded { set => Write(xpNeeded, Engine.Text.DisplayNumbers.Grouped(value) + " <sprite=7>"); }

    /// <summary>The bonus text: the format of <paramref name="id"/> with the share as a percentage, at most 7 significant digits.</summary>
    public static string Bonus(string id, float share)
    {
        var percent = share * 100f;
        return string.Format(Engine.Text.DisplayNumbers.Format, Localisation.GetLocaleText("gui", id, "text"), percent.ToString("G7", Engine.Text.DisplayNumbers.Format));
    }

    protected override void Awake()
    {
        base.Awake();
        closeButton?.onClick.AddListener(Close);
    }

    private static void Write(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
