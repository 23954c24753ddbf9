/*
 * Assembles the overlay's objects in code and hands them to the view's public template fields,
 * from which the view makes its copies. Build creates the window, calls Bar three times with
 * different sizes and options, then adds the damage text and the area alert. Bar makes one root
 * with its panels and stores each piece in the matching UnitInfo field. The four numbers after a
 * panel's colour are edges as fractions of its parent, so the parts scale with the bar, and values
 * below 0 or above 1 lie outside it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Match;

/// <summary>Builds <see cref="MatchUnitsView"/>: the three bar templates, the damage number and the area alert.</summary>
public static class MatchUnitsViewLayout
{
    public static readonly Color Warning = new(1f, 0.2f, 0.15f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<MatchUnitsView>();
        // Plain units get no health digits and neither alwaysShow flag; towers get the digits and
        // the health flag, heroes the level flag as well.
        view.unitTemplate = Bar(view.transform, "UnitBar", new Vector2(90f, 14f), digits: false);
        view.towerTemplate = Bar(view.transform, "TowerBar", new Vector2(150f, 22f), digits: true);
        view.towerTemplate.alwaysShowHealth = true;
        view.heroTemplate = Bar(view.transform, "HeroBar", new Vector2(170f, 24f), digits: true);
        view.heroTemplate.alwaysShowHealth = true;
        view.heroTemplate.alwaysShowLevel = true;

        var number = WindowRoot.Child<Text>(view.transform, "Damage");
        number.font = Text.defaultFont;
        number.fontSize = 34;
        number.alignment = TextAnchor.MiddleCenter;
        // Keeps the text from catching pointer input meant for what lies beneath it; the panels in
        // Bar do the same.
        number.raycastTarget = false;
        number.rectTransform.anchorMin = number.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        number.rectTransform.sizeDelta = new Vector2(140f, 44f);
        view.damageTemplate = number.gameObject.AddComponent<DamageResult>();
        view.damageTemplate.text = number;

        // The alerts lie on the battlefield, not on the overlay's canvas.
        view.aoeTemplate = AlertAOEDamage.CreateTemplate(new GameObject("AreaAlerts").transform);
    }

    private static UnitInfo Bar(Transform parent, string name, Vector2 size, bool digits)
    {
        var root = WindowRoot.Child(parent, name);
        // With both anchors on the parent's centre, sizeDelta is the bar's real size and does not
        // stretch with the parent.
        root.anchorMin = root.anchorMax = new Vector2(0.5f, 0.5f);
        root.sizeDelta = size;
        var info = root.gameObject.AddComponent<UnitInfo>();


        var health = Panel(root, "Health", new Color(0f, 0f, 0f, 0.7f), 0f, 0f, 1f, 1f);
        health.raycastTarget = false;
        info.healthBarGroup = health.gameObject;
        // A dark backing in the side's shade behind the fill tells the sides apart at a glance.
        var own = Panel(health.transform, "PlayerFrame", new Color(0.03f, 0.08f, 0.3f, 0.95f), -0.02f, -0.12f, 1.02f, 1.12f);
        own.raycastTarget = false;
        var other = Panel(health.transform, "EnemyFrame", new Color(0.35f, 0.02f, 0.02f, 0.95f), -0.02f, -0.12f, 1.02f, 1.12f);
        other.raycastTarget = false;
        // The two frames cover the same rectangle and are stored apart, so that each side's frame
        // can be switched by itself.
        info.playerTeam = [own.gameObject];
        info.enemyTeam = [other.gameObject];
        var fill = Panel(health.transform, "Filler", Color.white, 0.04f, 0.15f, 0.96f, 0.85f);
        fill.raycastTarget = false;
        Halvern.Windows.Audit.AuditException.Mark(fill, Halvern.Windows.Audit.AuditRule.MissingPicture, "the health fill takes its unit's side colour as the unit shows");
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        info.healthBarFiller = fill;
        info.teamTinting = new Image?[] { fill };
        info.dividerGroup = fill.rectTransform;
        if (digits)
        {
            info.healthDigits = new Text?[5];
            for (int i = 0; i < 5; i++)
            {
                // Five digits, each 0.08 wide, start at 0.30, 0.38, 0.46, 0.54 and 0.62 and end at
                // 0.70, which centres the row on the bar. The font size is cut to a whole number:
                // a bar height of 22 gives 19.8, so 19.
                var x = 0.3f + i * 0.08f;
                info.healthDigits[i] = Label(health.transform, "Digit" + i, "0", (int)(size.Y * 0.9f), Color.white, x, 0f, x + 0.08f, 1f);
            }
        }

        // Reaches 0.22 of the bar's width past its left end: 19.8 on the unit bar, which is 90
        // wide.
        var level = Panel(root, "Level", new Color(0.15f, 0.15f, 0.2f, 0.9f), -0.22f, -0.2f, 0f, 1.2f);
        Halvern.Windows.Audit.AuditException.Mark(level, Halvern.Windows.Audit.AuditRule.OutsideParent, "the level sits on the bar's left end");
        level.raycastTarget = false;
        info.levelGroup = level.gameObject;
        info.lvlDigits = new Text?[]
        {
            Label(level.transform, "Tens", "0", (int)(size.Y * 0.9f), Color.white, 0f, 0f, 0.5f, 1f),
            Label(level.transform, "Units", "1", (int)(size.Y * 0.9f), Color.white, 0.5f, 0f, 1f, 1f),
        };

        // Starts just past the right end: on the tower bar, 150 wide, that leaves a gap of 3 and a
        // panel 18 wide.
        var warning = Panel(root, "Warning", Warning, 1.02f, 0f, 1.14f, 1f);
        warning.raycastTarget = false;
        warning.gameObject.SetActive(false);
        info.healthWarning = warning.gameObject;

        var spawn = Panel(root, "SpawnLock", new Color(1f, 1f, 1f, 0.5f), 0.3f, 1.2f, 0.7f, 2.6f);
        spawn.raycastTarget = false;
        spawn.type = Image.Type.Filled;
        spawn.fillMethod = Image.FillMethod.Radial360;
        spawn.gameObject.SetActive(false);
        // One panel fills both fields: its object is the group to switch on and its image carries
        // the radial fill. The attack clock below is wired the same way.
        info.spawnCooldownGroup = spawn.gameObject;
        info.spawnCooldown = spawn;

        var bullet = Panel(root, "AttackClock", new Color(1f, 0.9f, 0.4f, 0.8f), 0f, -0.5f, 1f, -0.1f);
        bullet.raycastTarget = false;
        bullet.type = Image.Type.Filled;
        bullet.fillMethod = Image.FillMethod.Horizontal;
        bullet.gameObject.SetActive(false);
        info.bulletCooldownGroup = bullet.gameObject;
        info.bulletCooldown = bullet;

        var alert = Panel(root, "RangeAlert", new Color(1f, 0.25f, 0.2f, 0.5f), -0.1f, -0.4f, 1.1f, 1.4f);
        alert.raycastTarget = false;
        // Only the image is disabled here while its object stays active, unlike the warning and
        // the two clocks; showing it means enabling the component.
        alert.enabled = false;
        info.alertRange = alert;
        return info;
    }
}
