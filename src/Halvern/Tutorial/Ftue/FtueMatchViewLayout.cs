/*
 * Creates the lesson overlay window in code and hands each part to the public field through which
 * FtueMatchView drives it. Build adds the fog first and the finger last, because later siblings
 * draw over earlier ones. The task row and the two markers are switched-off templates for the
 * view's pools. Hint, drop card and finger are anchored to a single point, so the view can move
 * them by their anchors while sizeDelta stays their real size.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Halvern.Tutorial;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.FTUE;

/// <summary>Builds <see cref="FtueMatchView"/>: fog, cinematic bars, task list, hint text, finger, drop-card hint and markers.</summary>
public static class FtueMatchViewLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<FtueMatchView>();
        var root = window.transform;

        // Both vertical anchors lie on the top edge and the pivot is at the top, so the height the
        // view writes to sizeDelta grows downwards: a fog of 0.25 on a root 1000 units high covers
        // the top 250.
        var fog = Panel(root, "Fog", new Color(0.02f, 0.03f, 0.06f, 0.7f), 0f, 1f, 1f, 1f);
        fog.raycastTarget = false;
        fog.rectTransform.pivot = new Vector2(0.5f, 1f);
        window.fog = fog.rectTransform;

        var cinematic = WindowRoot.Child(root, "Cinematic");
        WindowRoot.Place(cinematic, 0f, 0f, 1f, 1f);
        Panel(cinematic, "TopBar", Color.black, 0f, 0.92f, 1f, 1f).raycastTarget = false;
        Panel(cinematic, "BottomBar", Color.black, 0f, 0f, 1f, 0.08f).raycastTarget = false;
        window.cinematic = cinematic.gameObject;

        var tasks = WindowRoot.Child(root, "Tasks");
        WindowRoot.Place(tasks, 0.02f, 0.7f, 0.5f, 0.9f);
        window.taskParent = tasks;
        window.newTask = Label(root, "NewTask", Gui("ftue_new_task"), 30, new Color(1f, 0.85f, 0.3f, 1f), 0.02f, 0.9f, 0.5f, 0.93f).gameObject;
        // The row fills the top 40% of the task area, which is 0.82 to 0.9 of the window's height,
        // right under the heading.
        var task = Panel(tasks, "Task", new Color(0.1f, 0.12f, 0.18f, 0.85f), 0f, 0.6f, 1f, 1f);
        task.raycastTarget = false;
        var widget = task.gameObject.AddComponent<TaskWidget>();
        widget.taskHint = Label(task.transform, "Hint", string.Empty, 28, Color.white, 0.04f, 0f, 0.7f, 1f);
        widget.counter = Label(task.transform, "Counter", "0 / 0", 30, new Color(1f, 0.85f, 0.3f, 1f), 0.7f, 0f, 0.98f, 1f);
        task.gameObject.SetActive(false);
        window.taskTemplate = widget;

        window.enemyTarget = Marker(root, "EnemyTarget", new Color(0.9f, 0.2f, 0.2f, 0.6f));
        window.friendlyTarget = Marker(root, "FriendlyTarget", new Color(0.2f, 0.8f, 0.3f, 0.6f));

        var text = Label(root, "OverlayText", string.Empty, 40, Color.white, 0.5f, 0.5f, 0.5f, 0.5f);
        // The view reads this height to keep the hint off a marker: (90 + 110) / 2 + 20 = 120
        // canvas units between their centres.
        text.rectTransform.sizeDelta = new Vector2(900f, 90f);
        window.overlayText = text;

        // Where to drop the card: a glowing frame of a card's shape, an arrow above it pointing at the field.
        var drop = Halvern.Windows.UiSkin.Apply(Panel(root, "DropCard", new Color(1f, 0.85f, 0.3f, 0.5f), 0.5f, 0.5f, 0.5f, 0.5f), Halvern.Windows.UiSkin.Select);
        drop.raycastTarget = false;
        drop.rectTransform.sizeDelta = new Vector2(200f, 260f);
        Engine.Core.Component arrow;
        if (drop.sprite is not null)
        {
            drop.color = new Color(1f, 0.85f, 0.3f, 0.95f);
            var picture = Halvern.Windows.UiSkin.Apply(Panel(drop.transform, "Arrow", new Color(1f, 0.9f, 0.45f, 1f), 0.25f, 0.82f, 0.75f, 1.2f), Halvern.Windows.UiSkin.Arrow);
            picture.raycastTarget = false;
            picture.preserveAspect = true;
            arrow = picture;
        }
        else
        {
            arrow = Label(drop.transform, "Arrow", "^", 90, Color.white, 0f, 0.6f, 1f, 1.4f);
        }
        // The arrow's box ends at 1.2 (picture) or 1.4 (text) of the frame's 260 units, so 52 or
        // 104 above its top edge.
        Halvern.Windows.Audit.AuditException.Mark(arrow, Halvern.Windows.Audit.AuditRule.OutsideParent, "the arrow points up from its hint at the field");
        window.dropCardObject = drop.rectTransform;

        var finger = TutorialFinger.Build(root, typeof(FtueMatchView));
        // PointAt raises the sorting order of this canvas above the window's own; without it the
        // finger could only become the last sibling.
        finger.gameObject.AddComponent<Engine.UI.Canvas>();
        window.finger = finger.rectTransform;
    }

    private static FtueEntityTarget Marker(Engine.Core.Transform root, string name, Color colour)
    {
        var marker = Halvern.Windows.UiSkin.Apply(Panel(root, name, colour, 0.5f, 0.5f, 0.5f, 0.5f), Halvern.Windows.UiSkin.Target);
        marker.raycastTarget = false;
        marker.preserveAspect = true;
        marker.rectTransform.sizeDelta = new Vector2(FtueMatchView.TargetSize, FtueMatchView.TargetSize);
        marker.gameObject.SetActive(false);
        return marker.gameObject.AddComponent<FtueEntityTarget>();
    }
}
