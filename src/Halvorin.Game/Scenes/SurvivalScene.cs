using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Scenes;

/// <summary>
/// The survival scene: background, the fight components, the player's fighter with its effects, and the HUD with
/// score, souls, wave, ability gauges, the pause button, the stone bar, the tap hints and the game-over popup.
/// </summary>
public static class SurvivalScene
{
    public const int PopupSortOrder = 100;

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Development start straight into a fight (--dev --scene 3): registers the scene if the game does not yet,
    /// lets the start-up scene hand over, then loads it. With <paramref name="autoplay"/> a scripted player fights.
    /// </summary>
    public static void OpenForDev(GameWorld world, bool autoplay, int seed = 5)
    {
        if (!world.Scenes.IsRegistered(SceneIndex.Survival))
            world.Scenes.Register(SceneIndex.Survival, Build);
        for (int i = 0; i < 3; i++)
            world.Step(1 / 60f);
        world.Scenes.LoadImmediately(SceneIndex.Survival);
        if (autoplay)
        {
            var bot = new GameObject("SurvivalAutoplay");
            bot.DontDestroyOnLoad();
            var play = bot.AddComponent<SurvivalAutoplay>();
            play.Seed(seed);
            play.restartAfterGameOver = true;
        }
    }

    public static void Build()
    {
        new GameObject("ToolManager").AddComponent<ToolManager>();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var backdrop = new GameObject("Backdrop");
        var background = BackgroundBuilder.Build(Math.Clamp(SetupManager.backgroundId, 0, BackgroundBuilder.Count - 1), backdrop, cam);
        MakeEndless(background);

        new GameObject("ComboManager").AddComponent<ComboManager>();
        new GameObject("InputManager").AddComponent<InputManager>();
        var npcManager = new GameObject("NpcManager").AddComponent<NpcManager>();
        var fighter = BuildFighter();
        npcManager.anchor = fighter.GameObject;
        var follow = cam.GameObject.AddComponent<FightCamera>();
        follow.fighter = fighter.GameObject;
        follow.cameraTarget = fighter.cameraTarget;
        PlaceFader();
        AudioManager.fightSpeed = () => NpcManager.instance?.speed;

        var hudCanvas = UiFactory.Canvas("HudCanvas");
        var popups = UiFactory.Canvas("PopupCanvas", PopupSortOrder);
        var manager = new GameObject("SurvivalManager").AddComponent<SurvivalManager>();
        var settings = MenuPopups.BuildSettings(popups, new PauseActions(manager.SurvivalClicked, manager.BackToMainMenu));
        manager.settingsPop = settings;
        BuildHud(hudCanvas, manager);
        BuildStrikeCues(hudCanvas, manager);
        (npcManager.tapLeft, npcManager.tapRight) = (TapHint(hudCanvas, -1), TapHint(hudCanvas, 1));
        BuildBuffBar(hudCanvas, manager);
        manager.progressStonePop = Notice(hudCanvas, "ProgressStonePop", "progressStoneActive");
        manager.scoreStonePop = Notice(hudCanvas, "ScoreStonePop", "scoreStoneActive");
        manager.soulStonePop = Notice(hudCanvas, "SoulStonePop", "soulStoneActive");
        manager.gameOverPopUp = BuildGameOver(popups, manager);
        settings.GameObject.SetAsLastSibling();
    }

    /// <summary>
    /// The abilities' darkening sheet. The fader outlives its scene, so a run played again reuses it, cleared, rather
    /// than stacking another; it keeps over the travelling camera.
    /// </summary>
    private static void PlaceFader()
    {
        var fader = FadeManager.instance;
        if (fader == null || fader.IsDestroyed || fader.sr == null)
            fader = FadeManager.Place();
        fader.state = FadeManager.States.FadedOut;
        fader.sr!.Color = fader.sr.Color.WithAlpha(0);
        if (fader.GetComponent<FollowCameraX>() == null)
            fader.GameObject.AddComponent<FollowCameraX>();
    }

    /// <summary>
    /// The camera travels with the fighter. A layer moves against the camera by its factor, as if it hung from the
    /// camera; here the backdrop stands in the world, so each factor is turned round into how much of the camera's
    /// travel the layer follows (the sky all of it, the ground strip none). The layers that fall behind wrap their
    /// two tiles around the camera (the twin each layer makes of its sprite copies the wrapping), and the weather
    /// keeps over the view.
    /// </summary>
    private static void MakeEndless(GameObject background)
    {
        foreach (var layer in background.Children)
        {
            if (layer.GetComponent<BackgroundLayer>() is { } parallax)
                parallax.parallaxFactor = -parallax.parallaxFactor;
            if (layer.Name is "Far" or "Mid" or "Near" && layer.Children.Count > 0 && layer.Children[0].GetComponent<LayerObject>() == null)
                layer.Children[0].AddComponent<LayerObject>();
            if (layer.Name == "Weather")
                layer.AddComponent<FollowCameraX>();
        }
    }

    private static CharacterController BuildFighter()
    {
        var parts = FighterTemplates.CreateFighter("Character", null, Arena.FighterScale);
        var root = parts.Root;
        root.Transform.LocalPosition = new Vector2(0, Arena.GroundY);
        var controller = root.AddComponent<CharacterController>();
        controller.anim = parts.Anim;
        controller.dresser = parts.Dresser;
        FighterTemplates.MarkAsPlayer(parts.Anim, parts.Shadow);
        controller.shadow = parts.Shadow;
        controller.hip = Child(root, "Hip", new Vector2(0, 0.86f));
        controller.head = Child(root, "Head", new Vector2(0, 1.5f));
        controller.cameraTarget = Child(root, "CameraTarget", Vector2.Zero);

        var bloodObject = Child(root, "Blood", new Vector2(0, 1.1f));
        var blood = bloodObject.AddComponent<ParticleEffect>();
        FighterTemplates.Burst(blood, 60, SetupManager.isBloodRed ? new Color(0.62f, 0.02f, 0.03f) : new Color(0.03f, 0.03f, 0.03f),
            new Color(0.3f, 0, 0, 0), 520, 6, ParticleLook.Streak, 0.7f);
        blood.Gravity = new Vector2(0, -1100);
        blood.Direction = 90;
        blood.Spread = 140;
        controller.blood = blood;

        controller.lightningEffect = BuildLightning();
        controller.blockEffect = Ring(root, "BlockEffect", new Color(1f, 0.85f, 0.45f), 26, 380);
        controller.slowTimeEffect = Ring(root, "SlowTimeEffect", new Color(0.55f, 0.75f, 1f), 40, 260);
        return controller;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 position)
    {
        var child = new GameObject(name, parent);
        child.Transform.LocalPosition = position;
        return child;
    }

    /// <summary>Bolts and a flash, shown while the lightning pose strikes.</summary>
    private static GameObject BuildLightning()
    {
        var go = new GameObject("LightningEffect");
        var bolts = go.AddComponent<LightningBolts>();
        var flash = go.AddComponent<SpriteRenderer>();
        flash.Sprite = SpriteLibrary.Get("Graphics/UI/White");
        flash.Size = new Vector2(4000, 3000);
        flash.SortingOrder = 501;
        flash.Color = Color.Clear;
        bolts.flash = flash;
        for (int i = 0; i < 24; i++)
        {
            var line = new GameObject("Bolt" + i, go).AddComponent<LineRenderer>();
            line.StartWidth = 7;
            line.EndWidth = 3;
            line.SortingOrder = 502;
            bolts.bolts.Add(line);
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>A burst of sparks around the fighter that plays whenever its object is shown again.</summary>
    private static GameObject Ring(GameObject fighter, string name, Color color, int count, float speed)
    {
        var go = Child(fighter, name, new Vector2(0, 0.9f));
        var p = go.AddComponent<ParticleEffect>();
        FighterTemplates.Burst(p, count, color, color.WithAlpha(0), speed, 9, ParticleLook.Circle, 0.5f);
        p.PlayOnEnable = true;
        p.Drag = 3;
        go.SetActive(false);
        return go;
    }

    private static GameObject Popup(GameObject canvas, string name)
    {
        var go = new GameObject(name, canvas);
        go.AddComponent<RectTransform>().Stretch();
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return go;
    }

    private static void BuildHud(GameObject canvas, SurvivalManager manager)
    {
        var theme = UiTheme.Default;
        var go = Popup(canvas, "Hud");
        var hud = go.AddComponent<PopUp>();
        manager.hudPopUp = hud;
        go.SetActive(false);

        var shade = UiFactory.Element("TopShade", go, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1280, 150));
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Color = new Color(0, 0, 0, 0);
        shadeImage.TopColor = new Color(0, 0, 0, 0.5f);
        shadeImage.RaycastTarget = false;

        var scorePanel = UiFactory.Panel("ScorePanel", go, new Vector2(0, 1), new Vector2(20, -18), new Vector2(250, 86));
        scorePanel.RaycastTarget = false;
        var scoreCaption = UiFactory.Label("ScoreCaption", scorePanel.GameObject, Translator.TranslateText("score"), 20,
            new Vector2(0, 1), new Vector2(18, -8), new Vector2(200, 26), TextAnchor.MiddleLeft);
        scoreCaption.Color = theme.MutedText;
        manager.scoreText = UiFactory.Label("Score", scorePanel.GameObject, "0", 40, new Vector2(0, 0), new Vector2(18, 6),
            new Vector2(220, 50), TextAnchor.MiddleLeft);
        manager.scoreText.Wrap = false;

        manager.waveText = UiFactory.Label("Wave", go, Translator.TranslateText("wave") + " 0", 34, new Vector2(0.5f, 1),
            new Vector2(0, -24), new Vector2(300, 44));
        manager.waveText.Color = theme.AccentTop;
        manager.waveText.Wrap = false;

        var soulsPanel = UiFactory.Panel("SoulsPanel", go, new Vector2(1, 1), new Vector2(-118, -18), new Vector2(230, 86));
        soulsPanel.RaycastTarget = false;
        var soulIcon = UiFactory.Element("SoulIcon", soulsPanel.GameObject, new Vector2(0, 0.5f), new Vector2(14, 0),
            new Vector2(52, 52)).AddComponent<Image>();
        soulIcon.Sprite = SpriteLibrary.Get(ProgressionArt.Soul + "Small") ?? SpriteLibrary.Get(ProgressionArt.Soul);
        soulIcon.PreserveAspect = true;
        soulIcon.RaycastTarget = false;
        manager.soulsGainedText = UiFactory.Label("SoulsGained", soulsPanel.GameObject, "0", 40, new Vector2(1, 0.5f),
            new Vector2(-16, 0), new Vector2(150, 50), TextAnchor.MiddleRight);
        manager.soulsGainedText.Wrap = false;

        var pause = UiFactory.Button("PauseButton", go, "", new Vector2(1, 1), new Vector2(-18, -18), new Vector2(86, 86),
            manager.OpenSettings);
        for (int i = 0; i < 2; i++)
        {
            var bar = UiFactory.Element("Bar" + i, pause.GameObject, Center, new Vector2(-11 + i * 22, 0), new Vector2(12, 40));
            var barImage = bar.AddComponent<Image>();
            barImage.Color = theme.Text;
            barImage.CornerRadius = 4;
            barImage.RaycastTarget = false;
        }

        // Without slow time its gauge hides itself; the lightning gauge then stands alone in the middle.
        var weapon = SetupManager.data?.itemCategories is { Count: > 0 } cats ? cats[0].equippedItem : null;
        float spread = weapon != null && weapon.GetStat(3) > 0 ? 60 : 0;
        Gauge(go, 0, new Vector2(-spread, 24), new Color(0.55f, 0.8f, 1f));
        Gauge(go, 1, new Vector2(spread, 24), new Color(0.75f, 0.6f, 1f));
    }

    /// <summary>A round ability gauge at the bottom centre.</summary>
    private static void Gauge(GameObject hud, int type, Vector2 position, Color color)
    {
        var root = UiFactory.Element(type == 0 ? "LightningGauge" : "SlowTimeGauge", hud, new Vector2(0.5f, 0), position,
            new Vector2(84, 84), new Vector2(0.5f, 0));
        var back = root.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.55f);
        back.CornerRadius = 42;
        back.RaycastTarget = false;
        var fill = UiFactory.Element("Fill", root, Center, Vector2.Zero, new Vector2(72, 72)).AddComponent<Image>();
        fill.Color = color.WithAlpha(0.9f);
        fill.CornerRadius = 36;
        fill.FillMethod = FillMethod.Radial360;
        fill.RaycastTarget = false;
        var timer = root.AddComponent<CooldownTimer>();
        timer.type = type;
        timer.fill = fill;
        if (type == 1)
        {
            var slow = UiFactory.Element("FillSlow", root, Center, Vector2.Zero, new Vector2(50, 50)).AddComponent<Image>();
            slow.Color = new Color(1, 1, 1, 0.85f);
            slow.CornerRadius = 25;
            slow.FillMethod = FillMethod.Radial360;
            slow.RaycastTarget = false;
            timer.fillSlow = slow;
        }
        var core = UiFactory.Element("Core", root, Center, Vector2.Zero, new Vector2(46, 46)).AddComponent<Image>();
        core.Color = new Color(0.05f, 0.05f, 0.07f, 0.9f);
        core.CornerRadius = 23;
        core.RaycastTarget = false;
        var mark = UiFactory.Element("Mark", root, Center, Vector2.Zero, new Vector2(type == 0 ? 10 : 22, type == 0 ? 26 : 22))
            .AddComponent<Image>();
        mark.Color = color;
        mark.CornerRadius = type == 0 ? 2 : 11;
        mark.RaycastTarget = false;
        if (type == 0)
            mark.Transform.LocalRotation = 18;
    }

    private static GameObject TapHint(GameObject canvas, int side)
    {
        var go = UiFactory.Element(side < 0 ? "TapLeft" : "TapRight", canvas, new Vector2(side < 0 ? 0.25f : 0.75f, 0.5f),
            new Vector2(0, 130), new Vector2(420, 170));
        var back = go.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.5f);
        back.CornerRadius = 22;
        back.OutlineColor = UiTheme.Default.Accent;
        back.OutlineWidth = 3;
        back.RaycastTarget = false;
        var arrow = UiFactory.Label("Arrow", go, side < 0 ? "<<" : ">>", 64, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(200, 76));
        arrow.Color = UiTheme.Default.AccentTop;
        UiFactory.Label("Text", go, Translator.TranslateText(side < 0 ? "tapLeft" : "tapRight"), 36, new Vector2(0.5f, 0),
            new Vector2(0, 22), new Vector2(400, 50));
        go.SetActive(false);
        return go;
    }

    /// <summary>The points that rise where an enemy fell, and the red cue of the blow that ends the run.</summary>
    private static void BuildStrikeCues(GameObject canvas, SurvivalManager manager)
    {
        var points = new GameObject("ScorePopups", canvas);
        points.AddComponent<RectTransform>().Stretch();
        manager.scorePopups = points.AddComponent<ScorePopups>();

        var cue = new GameObject("FatalBlowCue", canvas);
        cue.AddComponent<RectTransform>().Stretch();
        var fatal = cue.AddComponent<FatalBlowCue>();
        var flash = new GameObject("Flash", cue);
        flash.AddComponent<RectTransform>().Stretch();
        fatal.flash = flash.AddComponent<Image>();
        fatal.flash.Color = new Color(0.85f, 0.05f, 0.04f, 0);
        fatal.flash.RaycastTarget = false;
        fatal.leftSide = SideCue(cue, -1);
        fatal.rightSide = SideCue(cue, 1);
    }

    /// <summary>A red glow along one edge with arrows pointing in: the blow came from there.</summary>
    private static GameObject SideCue(GameObject parent, int side)
    {
        var go = UiFactory.Element(side < 0 ? "FromLeft" : "FromRight", parent, new Vector2(side < 0 ? 0 : 1, 0.5f),
            Vector2.Zero, new Vector2(150, 720));
        go.AddComponent<CanvasGroup>().Alpha = 0;
        var band = go.AddComponent<Image>();
        band.Color = new Color(0.8f, 0.04f, 0.03f, 0.55f);
        band.RaycastTarget = false;
        var arrows = UiFactory.Label("Arrows", go, side < 0 ? ">>" : "<<", 72, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(150, 90));
        arrows.Color = new Color(1f, 0.9f, 0.85f);
        arrows.Wrap = false;
        go.SetActive(false);
        return go;
    }

    private static void BuildBuffBar(GameObject canvas, SurvivalManager manager)
    {
        var go = Popup(canvas, "BuffBar");
        var bar = go.AddComponent<PopUp>();
        manager.buffBar = bar;
        var panel = UiFactory.Panel("Panel", go, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(880, 190));
        UiFactory.Label("Title", panel.GameObject, Translator.TranslateText("chooseStone"), 28, new Vector2(0.5f, 1),
            new Vector2(0, -26), new Vector2(760, 36));
        var row = panel.GameObject.AddComponent<CenteredRow>();
        row.y = 20;
        row.spacing = 16;
        var stones = SetupManager.data?.packItems;
        int[] stoneIndex = { SurvivalManager.ProgressStone, SurvivalManager.ScoreStone, SurvivalManager.SoulStone };
        for (int b = 0; b < 3; b++)
        {
            int no = b;
            var stone = stones != null && stoneIndex[b] < stones.Count ? stones[stoneIndex[b]] : null;
            var button = UiFactory.Button("Buff" + b, panel.GameObject, "", new Vector2(0.5f, 0), new Vector2((b - 1) * 286, 20),
                new Vector2(270, 110), () => manager.StoneUsed(no));
            row.items.Add(button.GameObject.GetComponent<RectTransform>()!);
            var caption = button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
            caption.Text = stone != null ? Translator.TranslateText(stone.id + "Name") : "";
            caption.FontSize = 22;
            caption.Wrap = true;
            caption.AutoShrink = true;
            caption.Alignment = TextAnchor.MiddleLeft;
            caption.GameObject.GetComponent<RectTransform>()!.Stretch(74, 52, 8, 10);
            // What it does, in one line under its name.
            var effect = UiFactory.Label("Effect", button.GameObject, stone != null ? Translator.TranslateText(stone.id + "Effect") : "",
                18, new Vector2(0, 0), new Vector2(74, 14), new Vector2(188, 36), TextAnchor.MiddleLeft);
            effect.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0);
            effect.Color = UiTheme.Default.MutedText;
            effect.Wrap = false;
            effect.AutoShrink = true;
            var icon = UiFactory.Element("Icon", button.GameObject, new Vector2(0, 0.5f), new Vector2(12, 8), new Vector2(56, 56))
                .AddComponent<Image>();
            icon.Sprite = stone != null ? SpriteLibrary.Get(ProgressionArt.Stone(stone.id)) : null;
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // How many are left, under the stone.
            var count = UiFactory.Label("Count", button.GameObject, "", 20, new Vector2(0, 0), new Vector2(12, 6), new Vector2(56, 24));
            count.Wrap = false;
            count.Color = UiTheme.Default.AccentTop;
            if (stone != null)
                count.GameObject.AddComponent<LiveNumber>().Bind(count, () => stone.amount, "×");
            manager.buffs[b] = button.GameObject;
        }
        go.SetActive(false);
    }

    private static PopUp Notice(GameObject canvas, string name, string textId)
    {
        var go = Popup(canvas, name);
        var popup = go.AddComponent<PopUp>();
        var panel = UiFactory.Panel("Panel", go, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(620, 70));
        panel.RaycastTarget = false;
        var text = UiFactory.Label("Text", panel.GameObject, Translator.TranslateText(textId), 30, Center, Vector2.Zero,
            new Vector2(600, 60));
        text.Color = UiTheme.Default.AccentTop;
        go.SetActive(false);
        return popup;
    }

    private static GameOverPopup BuildGameOver(GameObject canvas, SurvivalManager manager)
    {
        var theme = UiTheme.Default;
        var (root, panel) = MenuPopups.Frame("GameOverPopup", canvas, new Vector2(1040, 600));
        var popup = root.AddComponent<GameOverPopup>();
        popup.survivalManager = manager;
        UiFactory.Label("Title", panel, Translator.TranslateText("gameOver"), theme.TitleSize, new Vector2(0.5f, 1),
            new Vector2(0, -56), new Vector2(700, 70));

        // The fighter stands on the left of the panel, dressed as the player is.
        var stage = UiFactory.Element("Showcase", panel, new Vector2(0, 0), new Vector2(200, 140), new Vector2(340, 360),
            new Vector2(0.5f, 0));
        var glow = stage.AddComponent<Image>();
        glow.Sprite = SpriteLibrary.Get("Graphics/UI/SoftSpot");
        glow.Color = new Color(0.95f, 0.55f, 0.2f, 0.75f);
        glow.RaycastTarget = false;
        var floor = UiFactory.Element("Floor", stage, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(220, 26)).AddComponent<Image>();
        floor.Color = new Color(0, 0, 0, 0.45f);
        floor.CornerRadius = 13;
        floor.RaycastTarget = false;
        var showcase = FighterTemplates.CreateFighter("Showcase", stage, 165, isShowcase: true);
        showcase.Root.Transform.LocalPosition = new Vector2(0, 16);
        popup.playerShowcase = showcase.Root;
        popup.dresser = showcase.Dresser;

        var stats = UiFactory.Element("Stats", panel, new Vector2(1, 1), new Vector2(-40, -130), new Vector2(520, 190),
            new Vector2(1, 1));
        Stat(stats, 0, Translator.TranslateText("score"), () => SetupManager.lastScore);
        Stat(stats, 1, Translator.TranslateText("souls"), () => manager.soulsGained);
        Stat(stats, 2, Translator.TranslateText("wave"), () => NpcManager.instance?.numberOfWaves ?? 0);

        // Exactly one of the three offers shows.
        popup.offerWallPanel = Offer(panel, "OfferWallPanel", Translator.TranslateText("packs"), ProgressionArt.Pack(0),
            Translator.TranslateText("open"), popup.PacksButton);
        popup.reviewPanel = Offer(panel, "ReviewPanel", Translator.TranslateText("rateUsText"), null,
            Translator.TranslateText("rateUs"), popup.RateUsButton);
        popup.videoPanel = Offer(panel, "VideoPanel", Translator.TranslateText("doubleSouls"), ProgressionArt.Soul,
            Translator.TranslateText("watchVideo"), popup.DoubleSoulButton);

        // The screens a run leads to: a button for each registered one (rankings once that screen exists), then the
        // next run, the accent one, at the right.
        var scenes = GameWorld.Current!.Scenes;
        var leads = new List<(string Name, string TextId, Action OnClick)> { ("MainMenuButton", "mainMenu", manager.BackToMainMenu) };
        if (scenes.IsRegistered(SceneIndex.Items))
            leads.Add(("ItemsButton", "items", manager.ItemsClicked));
        if (scenes.IsRegistered(SceneIndex.Packs))
            leads.Add(("PacksButton", "packs", popup.PacksButton));
        if (scenes.IsRegistered(SceneIndex.Rankings))
            leads.Add(("RankingsButton", "rankings", manager.RankingsClicked));
        const float gap = 12, rowWidth = 680;
        float width = (rowWidth - gap * (leads.Count - 1)) / leads.Count;
        for (int i = 0; i < leads.Count; i++)
        {
            var b = UiFactory.Button(leads[i].Name, panel, Translator.TranslateText(leads[i].TextId), new Vector2(0, 0),
                new Vector2(40 + i * (width + gap), 36), new Vector2(width, 76), leads[i].OnClick);
            var caption = b.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
            caption.FontSize = 26;
            caption.AutoShrink = true;
        }
        var again = UiFactory.Button("PlayAgainButton", panel, Translator.TranslateText("playAgain"), new Vector2(1, 0),
            new Vector2(-40, 36), new Vector2(260, 76), manager.SurvivalClicked, accent: true);
        again.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!.AutoShrink = true;
        // Left active: the popup closes itself when the scene starts, and hides once faded.
        showcase.Root.SetActive(false);
        return popup;
    }

    private static void Stat(GameObject parent, int row, string caption, Func<int> value)
    {
        var line = UiFactory.Element("Stat" + row, parent, new Vector2(0, 1), new Vector2(0, -row * 62), new Vector2(520, 56),
            new Vector2(0, 1));
        var back = line.AddComponent<Image>();
        back.Color = new Color(1, 1, 1, 0.05f);
        back.CornerRadius = 10;
        back.RaycastTarget = false;
        var name = UiFactory.Label("Caption", line, caption, 28, new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(250, 44),
            TextAnchor.MiddleLeft);
        name.Color = UiTheme.Default.MutedText;
        var number = UiFactory.Label("Value", line, "0", 36, new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(250, 48),
            TextAnchor.MiddleRight);
        number.Wrap = false;
        number.Color = UiTheme.Default.AccentTop;
        line.AddComponent<LiveNumber>().Bind(number, value);
    }

    private static GameObject Offer(GameObject panel, string name, string text, string? sprite, string button, Action onClick)
    {
        var box = UiFactory.Element(name, panel, new Vector2(1, 0), new Vector2(-40, 140), new Vector2(520, 110),
            new Vector2(1, 0));
        var back = box.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.35f);
        back.CornerRadius = 12;
        back.OutlineColor = UiTheme.Default.Accent.WithAlpha(0.6f);
        back.OutlineWidth = 2;
        back.RaycastTarget = false;
        float textLeft = 18;
        if (sprite != null)
        {
            var icon = UiFactory.Element("Icon", box, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76))
                .AddComponent<Image>();
            icon.Sprite = SpriteLibrary.Get(sprite);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            textLeft = 102;
        }
        var label = UiFactory.Label("Text", box, text, 24, new Vector2(0, 0.5f), new Vector2(textLeft, 0),
            new Vector2(490 - textLeft - 190, 96), TextAnchor.MiddleLeft);
        label.Color = UiTheme.Default.Text;
        label.AutoShrink = true;
        var caption = UiFactory.Button("Button", box, button, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(190, 72), onClick)
            .GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
        // A long caption goes onto two lines, and smaller still if it must.
        caption.FontSize = 26;
        caption.Wrap = true;
        caption.AutoShrink = true;
        box.SetActive(false);
        return box;
    }
}
