using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Halvern.Economy;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Main;

/// <summary>
/// Builds <see cref="BattleView"/>: league and medal bar at the top, the hero with the quests and news buttons, the play
/// button, the star and free chests and the row of four chest slots; the request group (random card, cancel) replaces
/// the play group while a match is looked for.
/// </summary>
public static class BattleViewLayout
{
    /// <summary>Where the unlock hint spans across the page (left and right edge): between the star and free chests.</summary>
    public static readonly System.Numerics.Vector2 HintBetweenChests = new(0.31f, 0.69f);

    /// <summary>The same while the training road stands where the star chest does: in the free chest's place, which waits.</summary>
    public static readonly System.Numerics.Vector2 HintBesideRoad = new(0.69f, 0.96f);

    public static readonly Color Play = new(0.95f, 0.62f, 0.16f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<BattleView>();
        var root = view.transform;
        PageBackdrop(root).color = new Color(0f, 0f, 0f, 0f);

        // League, medals and season.
        var league = Halvern.Windows.UiSkin.Apply(Panel(root, "League", BarFill, 0.04f, 0.74f, 0.96f, 0.905f), Halvern.Windows.UiSkin.Plate);
        view.leagueBtn = league.gameObject.AddComponent<Button>();
        view.leagueIcon = Panel(league.transform, "LeagueIcon", new Color(0.75f, 0.55f, 0.3f, 1f), 0.02f, 0.1f, 0.2f, 0.9f);
        view.leagueIcon.raycastTarget = false;
        view.leagueName = Label(league.transform, "LeagueName", string.Empty, 40, Color.white, 0.22f, 0.55f, 0.78f, 0.95f);
        view.medalCollector = Bar(league.transform, "Medals", Gold, 34, 0.22f, 0.12f, 0.78f, 0.48f);
        view.medalCollector.clamp = false;
        view.medalEmitter = CounterEmitter(league.transform, "MedalBurst", Gold);
        view.divisionIcon = Panel(league.transform, "Division", new Color(0.6f, 0.6f, 0.8f, 1f), 0.80f, 0.55f, 0.9f, 0.95f);
        view.divisionIcon.gameObject.SetActive(false);
        view.seasonEndTimer = Label(league.transform, "SeasonEnd", string.Empty, 30, Color.white, 0.79f, 0.1f, 0.99f, 0.5f);
        view.seasonChestBtn = Button(league.transform, "SeasonChest", "S", Gold, 0.9f, 0.55f, 0.98f, 0.95f);
        view.seasonChestBtn.gameObject.SetActive(false);

        // The play group: hero, side buttons and the play button.
        var lobbyGroup = Group(root, "LobbyGroup", 0f, 0f, 1f, 1f);
        view.lobbyGroup = lobbyGroup.gameObject;
        view.heroParent = Group(lobbyGroup, "Hero", 0.3f, 0.5f, 0.7f, 0.72f);
        view.questsBtn = Button(lobbyGroup, "Quests", Gui("lobby_quests"), new Color(0.3f, 0.45f, 0.7f, 1f), 0.04f, 0.62f, 0.26f, 0.7f);
        view.questButtonImage = view.questsBtn.GetComponent<Image>();
        var questBadge = NotificationBadge(view.questsBtn.transform, "QuestBadge", out var questText, 0.78f, 0.6f, 1f, 1.1f);
        view.questNotification = questText;
        _ = questBadge;
        view.newsBtn = Button(lobbyGroup, "News", Gui("lobby_news"), new Color(0.3f, 0.45f, 0.7f, 1f), 0.74f, 0.62f, 0.96f, 0.7f);
        view.newsNotification = NotificationBadge(view.newsBtn.transform, "NewsBadge", out _, 0.78f, 0.6f, 1f, 1.1f);
        view.feedbackBtn = Button(lobbyGroup, "Support", "?", new Color(0.3f, 0.35f, 0.5f, 1f), 0.74f, 0.52f, 0.84f, 0.59f);
        // The unread-reply badge lives on the button, so hiding the badge does not stop it listening.
        var support = view.feedbackBtn.gameObject.AddComponent<Services.SupportDesk.HelpshiftNotifications>();
        support.group = NotificationBadge(view.feedbackBtn.transform, "SupportBadge", out var supportCount, 0.7f, 0.65f, 1.05f, 1.1f);
        support.notifCount = supportCount;
        view.battleBtn = Button(lobbyGroup, "Battle", Gui("lobby_battle"), Play, 0.25f, 0.38f, 0.75f, 0.48f);
        view.battleBtn.GetComponentInChildren<Text>()!.fontSize = 72;
        view.ftueWidget = FtueProgress(lobbyGroup);
        view.ftueWidget.gameObject.SetActive(false);

        // The star and free chests, then the row of timed chests.
        var slots = Group(root, "ChestSlots", 0f, 0f, 1f, 1f);
        view.chestSlots = slots.gameObject.AddComponent<ChestSlots>();
        var starChest = Slot<StarChestWidget>(slots, "StarChest", 5, 0.04f, 0.28f, 0.30f, 0.36f);
        view.starChest = starChest;
        // The star counter fills as won stars fly in from the screen's centre.
        starChest.stars = Bar(starChest.transform, "Stars", new Color(1f, 0.8f, 0.2f, 1f), 26, 0.06f, 0.04f, 0.94f, 0.3f);
        starChest.stars.SetLimit(10);
        starChest.collectTarget = starChest.stars.transform;
        starChest.starEmitter = CounterEmitter(starChest.transform, "StarBurst", new Color(1f, 0.85f, 0.25f, 1f));
        starChest.starEmitter.GetComponent<Engine.Particles.ParticleSystemRenderer>()!.sharedMaterial = ChestSlotDecorations.StarParticles();
        starChest.starEmitter.GetComponent<Engine.Particles.ParticleSystem>()!.main.startSize = 44f;
        Slot<FreeChestWidget>(slots, "FreeChest", 4, 0.70f, 0.28f, 0.96f, 0.36f);
        // The hint stands in the gap between the star chest and the free chest, clear of both.
        var hint = Label(slots, "UnlockHint", Gui("lobby_unlock_hint"), 30, Color.white, HintBetweenChests.X, 0.28f, HintBetweenChests.Y, 0.36f).gameObject;
        for (var i = 0; i < 4; i++)
        {
            var x = 0.04f + (i * 0.235f);
            var slot = Slot<RewardChestWidget>(slots, "Slot" + i, i, x, 0.09f, x + 0.215f, 0.26f);
            var chest = WindowRoot.Child(slot.transform, "Chest");
            WindowRoot.Place(chest, 0.5f, 0.42f, 0.5f, 0.42f);
            chest.localScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
            // Above the open glow (the slot's first child), below the texts and badges.
            chest.SetSiblingIndex(1);
            slot.chestParent = chest;
            slot.hintUnlock = hint;
            slot.fastOpenPrice = Halvern.UI.Chest.ResourceSpriteSheet.Use(Label(slot.transform, "Price", string.Empty, 24, Ink, 0f, 0f, 1f, 0.13f));
            slot.pendingState = Label(slot.transform, "Pending", "...", 40, Ink, 0f, 0f, 1f, 0.3f).gameObject;
            slot.pendingState.SetActive(false);
        }

        // The request group, over the whole page: its shade takes every tap the panel does not, and dims the chest row
        // and the league, which stay drawn under it.
        var request = Group(root, "RequestGroup", 0f, 0f, 1f, 1f);
        view.requestGroup = request.gameObject;
        Panel(request, "Shade", new Color(0.04f, 0.05f, 0.08f, 0.85f), 0f, 0f, 1f, 1f);
        var panel = Halvern.Windows.UiSkin.Apply(Panel(request, "Panel", new Color(0.03f, 0.035f, 0.05f, 1f), 0.08f, 0.3f, 0.92f, 0.72f), Halvern.Windows.UiSkin.Plate);
        Label(panel.transform, "Searching", Gui("lobby_searching"), 48, Color.white, 0.05f, 0.84f, 0.95f, 0.98f);
        view.imageParent = Group(panel.transform, "Card", 0.3f, 0.38f, 0.7f, 0.82f);
        view.cardDescription = Label(panel.transform, "Description", string.Empty, 30, Color.white, 0.05f, 0.22f, 0.95f, 0.37f);
        view.cancelBtn = Button(panel.transform, "Cancel", Gui("cancel"), Close, 0.3f, 0.03f, 0.7f, 0.18f);
        request.gameObject.SetActive(false);
    }

    /// <summary>
    /// The training road of a new player, where the star chest stands: the step's name, three steps on a line with the
    /// marker, a hint.
    /// </summary>
    private static FtueProgressWidget FtueProgress(Transform parent)
    {
        var panel = Halvern.Windows.UiSkin.Apply(Panel(parent, "FtueProgress", BarFill, 0.04f, 0.28f, 0.67f, 0.37f), Halvern.Windows.UiSkin.Plate);
        var widget = panel.gameObject.AddComponent<FtueProgressWidget>();
        widget.stepName = Localise(Label(panel.transform, "StepName", string.Empty, 34, Color.white, 0.02f, 0.64f, 0.98f, 0.98f), Gui(string.Empty));
        widget.stepHint = Localise(Label(panel.transform, "StepHint", string.Empty, 26, new Color(0.85f, 0.88f, 0.95f, 1f), 0.02f, 0.02f, 0.98f, 0.3f), Gui(string.Empty));
        var road = Group(panel.transform, "Steps", 0.1f, 0.32f, 0.9f, 0.62f);
        Panel(road, "Line", new Color(1f, 1f, 1f, 0.25f), 0.1f, 0.42f, 0.9f, 0.58f).raycastTarget = false;
        // The marker is a gold star behind the current step, its points showing round the step's dot.
        var cursor = Dot(road, "Cursor", 0.1f, 64f, new Color(1f, 0.85f, 0.2f, 1f));
        cursor.sprite = ChestSlotDecorations.SpriteOf(ChestSlotWidget.SlotState.Stars);
        Halvern.Windows.UiSkin.ApplyOwnColours(cursor, Halvern.Windows.UiSkin.StarLit);
        cursor.preserveAspect = true;
        var cursorAnimator = cursor.gameObject.AddComponent<Engine.Animation.Animator>();
        cursorAnimator.runtimeAnimatorController = FtueProgressAnimations.Cursor();
        widget.cursor = cursor.gameObject.AddComponent<FtueProgressCursor>();
        var steps = new FtueProgressStep[3];
        for (var i = 0; i < steps.Length; i++)
        {
            // A lamp lit in the step's colour.
            var dot = Halvern.Windows.UiSkin.Apply(Dot(road, "Step" + i, 0.1f + (0.4f * i), 40f, FtueProgressAnimations.Empty), Halvern.Windows.UiSkin.Lamp);
            var animator = dot.gameObject.AddComponent<Engine.Animation.Animator>();
            animator.runtimeAnimatorController = FtueProgressAnimations.Step();
            animator.keepAnimatorStateOnDisable = true;
            steps[i] = dot.gameObject.AddComponent<FtueProgressStep>();
        }
        widget.steps = steps;
        return widget;
    }

    private static Image Dot(Transform parent, string name, float x, float size, Color color)
    {
        var dot = WindowRoot.Child<Image>(parent, name);
        dot.color = color;
        dot.raycastTarget = false;
        WindowRoot.Place(dot.rectTransform, new System.Numerics.Vector2(x, 0.5f), new System.Numerics.Vector2(x, 0.5f));
        dot.rectTransform.sizeDelta = new System.Numerics.Vector2(size, size);
        return dot;
    }

    private static T Slot<T>(Transform parent, string name, int index, float xMin, float yMin, float xMax, float yMax)
        where T : ChestSlotWidget, new()
    {
        var image = Halvern.Windows.UiSkin.Apply(Panel(parent, name, new Color(1f, 1f, 1f, 0.15f), xMin, yMin, xMax, yMax), Halvern.Windows.UiSkin.Plate);
        var widget = image.gameObject.AddComponent<T>();
        widget.slotIndex = index;
        widget.chestImage = image;
        widget.button = image.gameObject.AddComponent<Button>();
        widget.label = Label(image.transform, "Chest", string.Empty, 30, Ink, 0f, 0.5f, 1f, 0.95f);
        // The state line is written over the chest itself: it keeps to the chest's width, shrinking to fit, light
        // with a dark outline so it reads over the chest's wood and brass.
        widget.timer = Outline(Label(image.transform, "Timer", string.Empty, 28, Color.white, 0.14f, 0.3f, 0.86f, 0.55f));
        ChestSlotDecorations.Build(widget);
        return widget;
    }
}
