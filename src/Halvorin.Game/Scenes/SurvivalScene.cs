/*
 * Assembles a survival run's scene in code and connects it to the SurvivalManager. Build sets up
 * the fight stage, then a HUD canvas and a popup canvas, then the manager, because the widgets
 * made afterwards are stored in its fields and their buttons call its methods. The private helpers
 * each make one piece, and most leave it inactive for the manager or a popup to show. Figures that
 * change are passed as delegates, so they are read later and not fixed while the scene is built.
 * OpenForDev is a second way in that loads the same scene directly.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Scenes;

/// <summary>
/// The survival scene: background, the fight components, the player's fighter with its effects, and the HUD with
/// score, souls, wave, ability gauges, the pause button, the stone bar, the tap hints and the game-over popup.
/// </summary>
public static class SurvivalScene
{
    /// <summary>
    /// Lies well under StoreOverlay.SortOrder (950), so the store opens over the popups of this
    /// scene.
    /// </summary>
    public const int PopupSortOrder = 100;

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Development start straight into a fight (--dev --scene 3): registers the scene if the game does not yet,
    /// lets the start-up scene hand over, then loads it. With <paramref name="autoplay"/> a scripted player fights.
    /// </summary>
    public static void OpenForDev(GameWorld world, bool autoplay, int seed = 5)
    {
        // Keeps a registration the game has already made, and adds one where there is none, since
        // the load below needs it.
        if (!world.Scenes.IsRegistered(SceneIndex.Survival))
            world.Scenes.Register(SceneIndex.Survival, Build);
        // Three frames of 1/60 s give the start-up scene time to move on. Loading the fight before
        // that would risk the hand-over replacing it.
        for (int i = 0; i < 3; i++)
            world.Step(1 / 60f);
        world.Scenes.LoadImmediately(SceneIndex.Survival);
        if (autoplay)
        {
            // Created after the load and kept across loads, so the same scripted player goes on
            // when a finished run restarts the scene. The seed is passed on before the first frame
            // it plays.
            var bot = new GameObject("SurvivalAutoplay");
            bot.DontDestroyOnLoad();
            var play = bot.AddComponent<SurvivalAutoplay>();
            play.Seed(seed);
            play.restartAfterGameOver = true;
        }
    }

    /// <summary>
    /// The order matters: the stage supplies the NpcManager that receives the tap hints, and the
    /// SurvivalManager must exist before the settings popup, HUD, stone bar and game-over popup
    /// take its methods as handlers.
    /// </summary>
    public static void Build()
    {
        var (_, npcManager) = FightStage.Build();

        var hudCanvas = UiFactory.Canvas("HudCanvas");
        var popups = UiFactory.Canvas("PopupCanvas", PopupSortOrder);
        var manager = new GameObject("SurvivalManager").AddComponent<SurvivalManager>();
        // The settings popup doubles as the pause menu: PauseActions gives it the manager's
        // handlers for starting the run again and for leaving to the main menu.
        var settings = MenuPopups.BuildSettings(popups, new PauseActions(manager.SurvivalClicked, manager.BackToMainMenu));
        manager.settingsPop = settings;
        BuildHud(hudCanvas, manager);
        manager.scorePopups = FightStage.StrikeCues(hudCanvas);
        (npcManager.tapLeft, npcManager.tapRight) = (FightStage.TapHint(hudCanvas, -1), FightStage.TapHint(hudCanvas, 1));
        BuildBuffBar(hudCanvas, manager);
        manager.progressStonePop = Notice(hudCanvas, "ProgressStonePop", "progressStoneActive");
        manager.scoreStonePop = Notice(hudCanvas, "ScoreStonePop", "scoreStoneActive");
        manager.soulStonePop = Notice(hudCanvas, "SoulStonePop", "soulStoneActive");
        manager.gameOverPopUp = BuildGameOver(popups, manager);
        // The settings were added to the popup canvas before the game-over popup, so they are
        // moved to the end to lie above it.
        settings.GameObject.SetAsLastSibling();
    }

    /// <summary>
    /// Fills the HUD and stores its score, wave and souls labels in the manager, which needs them
    /// to show the run's progress. The root is switched off before its children are added, so the
    /// HUD stays hidden until it is opened.
    /// </summary>
    private static void BuildHud(GameObject canvas, SurvivalManager manager)
    {
        var theme = UiTheme.Default;
        var go = FightStage.Popup(canvas, "Hud");
        var hud = go.AddComponent<PopUp>();
        // The HUD, the stone bar and the stone notices open as a run starts: no ad between Play Again and the waves.
        hud.interstitialChance = false;
        manager.hudPopUp = hud;
        go.SetActive(false);

        var shade = UiFactory.Element("TopShade", go, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1280, 150));
        var shadeImage = shade.AddComponent<Image>();
        // The lower colour is fully clear and the upper one half black, so the strip fades out
        // downwards and has no hard edge over the fight.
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

        manager.waveText = UiFactory.Label("Wave", go, Translator.TranslateText("wave") + " 1", 34, new Vector2(0.5f, 1),
            new Vector2(0, -24), new Vector2(300, 44));
        manager.waveText.Color = theme.AccentTop;
        manager.waveText.Wrap = false;

        // The offset of 118 leaves room for the pause button: its margin of 18, its width of 86
        // and a gap of 14.
        var soulsPanel = UiFactory.Panel("SoulsPanel", go, new Vector2(1, 1), new Vector2(-118, -18), new Vector2(230, 86));
        soulsPanel.RaycastTarget = false;
        var soulIcon = UiFactory.Element("SoulIcon", soulsPanel.GameObject, new Vector2(0, 0.5f), new Vector2(14, 0),
            new Vector2(52, 52)).AddComponent<Image>();
        // Falls back to the full-size soul picture when there is no small one.
        soulIcon.Sprite = SpriteLibrary.Get(ProgressionArt.Soul + "Small") ?? SpriteLibrary.Get(ProgressionArt.Soul);
        soulIcon.PreserveAspect = true;
        soulIcon.RaycastTarget = false;
        manager.soulsGainedText = UiFactory.Label("SoulsGained", soulsPanel.GameObject, "0", 40, new Vector2(1, 0.5f),
            new Vector2(-16, 0), new Vector2(150, 50), TextAnchor.MiddleRight);
        manager.soulsGainedText.Wrap = false;

        var pause = UiFactory.Button("PauseButton", go, "", new Vector2(1, 1), new Vector2(-18, -18), new Vector2(86, 86),
            manager.OpenSettings);
        // Escape and the pad's Start pause: the focus of the keys stays on the menus.
        pause.Navigable = false;
        for (int i = 0; i < 2; i++)
        {
            // The two bars of the pause sign: their centres are at -11 and 11, and at 12 wide they
            // leave a gap of 10.
            var bar = UiFactory.Element("Bar" + i, pause.GameObject, Center, new Vector2(-11 + i * 22, 0), new Vector2(12, 40));
            var barImage = bar.AddComponent<Image>();
            barImage.Color = theme.Text;
            barImage.CornerRadius = 4;
            barImage.RaycastTarget = false;
        }

        FightStage.Gauges(go);
    }

    /// <summary>
    /// Builds the bar that offers three stones before the waves, with a button to go without. Slot
    /// b is used in three places that must agree: stoneIndex[b] picks the stone, StoneUsed receives
    /// b, and manager.buffs[b] holds the button.
    /// </summary>
    private static void BuildBuffBar(GameObject canvas, SurvivalManager manager)
    {
        var go = FightStage.Popup(canvas, "BuffBar");
        var bar = go.AddComponent<PopUp>();
        bar.interstitialChance = false;
        manager.buffBar = bar;
        var panel = UiFactory.Panel("Panel", go, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(880, 190));
        var title = UiFactory.Label("Title", panel.GameObject, Translator.TranslateText("chooseStone"), 28, new Vector2(0, 1),
            new Vector2(28, -26), new Vector2(580, 36), TextAnchor.MiddleLeft);
        title.Wrap = false;
        title.AutoShrink = true;
        // The bar stays until a stone is picked or this is pressed.
        var skip = UiFactory.Button("SkipStones", panel.GameObject, Translator.TranslateText("noStone"), new Vector2(1, 1),
            new Vector2(-20, -10), new Vector2(230, 44), manager.SkipStones);
        var skipText = skip.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
        skipText.FontSize = 22;
        skipText.AutoShrink = true;
        // The row lays out the buttons listed in its items, so the title and the skip button,
        // which share the panel, are left alone. Its y and spacing match the buttons' starting
        // positions: 270 wide at steps of 286 leaves 16 between them.
        var row = panel.GameObject.AddComponent<CenteredRow>();
        row.y = 20;
        row.spacing = 16;
        var stones = SetupManager.data?.packItems;
        int[] stoneIndex = { SurvivalManager.ProgressStone, SurvivalManager.ScoreStone, SurvivalManager.SoulStone };
        for (int b = 0; b < 3; b++)
        {
            // A for loop has one variable for all its rounds, so a handler that captured b would
            // pass 3 whichever button was pressed. The copy keeps 0, 1 or 2.
            int no = b;
            // Null when no game data is loaded or the list is too short. The button is still
            // built, so manager.buffs has no gaps, but its name, effect, icon and count stay
            // empty.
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
            // The name starts at 74 to clear the icon, which covers 12 to 68; the effect line
            // below starts at the same 74.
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
            // The amount is read through a delegate, so the count can follow the stone as it is
            // used up. Without a stone there is nothing to bind.
            if (stone != null)
                count.GameObject.AddComponent<LiveNumber>().Bind(count, () => stone.amount, "×");
            manager.buffs[b] = button.GameObject;
        }
        go.SetActive(false);
    }

    /// <summary>
    /// Makes a one-line banner near the top of the screen that tells which stone is at work. It is
    /// returned inactive, its text is fixed here, and its panel lets presses through to the fight
    /// below.
    /// </summary>
    private static PopUp Notice(GameObject canvas, string name, string textId)
    {
        var go = FightStage.Popup(canvas, name);
        var popup = go.AddComponent<PopUp>();
        popup.interstitialChance = false;
        var panel = UiFactory.Panel("Panel", go, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(620, 70));
        panel.RaycastTarget = false;
        var text = UiFactory.Label("Text", panel.GameObject, Translator.TranslateText(textId), 30, Center, Vector2.Zero,
            new Vector2(600, 60));
        text.Color = UiTheme.Default.AccentTop;
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Builds the game-over popup once, along with the scene, before there is any result to show.
    /// What depends on the run therefore comes in later: the figures through delegates, the cause,
    /// mastery line, record mark and offers through fields of the popup.
    /// </summary>
    private static GameOverPopup BuildGameOver(GameObject canvas, SurvivalManager manager)
    {
        var theme = UiTheme.Default;
        var (root, panel) = MenuPopups.Frame("GameOverPopup", canvas, new Vector2(1040, 690));
        var popup = root.AddComponent<GameOverPopup>();
        popup.survivalManager = manager;
        // High enough that a descender ("Spiel vorbei") stays clear of the first row.
        UiFactory.Label("Title", panel, Translator.TranslateText("gameOver"), theme.TitleSize, new Vector2(0.5f, 1),
            new Vector2(0, -44), new Vector2(700, 70));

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
        // The popup gets both the fighter's root, to show and hide it, and its dresser, to put the
        // player's equipment on it. The root is switched off at the end of this method.
        popup.playerShowcase = showcase.Root;
        popup.dresser = showcase.Dresser;

        // Four rows at steps of 54 and 50 high end at 3 * 54 + 50 = 212, just inside the height of
        // 214. A fifth row would run into the cause line.
        var stats = UiFactory.Element("Stats", panel, new Vector2(1, 1), new Vector2(-40, -112), new Vector2(520, 214),
            new Vector2(1, 1));
        Stat(stats, 0, Translator.TranslateText("score"), () => SetupManager.lastScore);
        // The row is kept because the mark for a new record is placed inside it.
        var best = Stat(stats, 1, Translator.TranslateText("bestScore"), () => BestScoreText.BestScore);
        Stat(stats, 2, Translator.TranslateText("souls"), () => manager.soulsGained);
        // Shows 0 when no NpcManager exists at the time of reading.
        Stat(stats, 3, Translator.TranslateText("wave"), () => NpcManager.instance?.WaveOfRun ?? 0);
        // Beside the best score when this run set it.
        var newBest = UiFactory.Label("NewBest", best, Translator.TranslateText("newBest"), 22, new Vector2(0.5f, 0.5f),
            new Vector2(30, 0), new Vector2(170, 40));
        newBest.Color = UiTheme.Default.Accent;
        newBest.Wrap = false;
        newBest.AutoShrink = true;
        newBest.GameObject.SetActive(false);
        popup.newBestMark = newBest.GameObject;

        // Why the run ended, and how mastery moves.
        popup.causeText = Line(panel, "Cause", -336, theme.Text);
        popup.masteryText = Line(panel, "MasteryHint", -384, theme.MutedText);

        // Exactly one of the three offers shows.
        popup.offerWallPanel = Offer(panel, "OfferWallPanel", Translator.TranslateText("packs"), ProgressionArt.Pack(0),
            Translator.TranslateText("open"), popup.PacksButton);
        // Has no picture, so its text starts further left than in the other two offers, which lie
        // in the same place.
        popup.reviewPanel = Offer(panel, "ReviewPanel", Translator.TranslateText("rateUsText"), null,
            Translator.TranslateText("rateUs"), popup.RateUsButton);
        popup.videoPanel = Offer(panel, "VideoPanel", Translator.TranslateText("doubleSouls"), ProgressionArt.Soul,
            Translator.TranslateText("watchVideo"), popup.DoubleSoulButton);

        // The screens a run leads to: a button for each registered one (rankings once that screen exists), then the
        // next run, the accent one, at the right.
        var scenes = GameWorld.Current!.Scenes;
        // The main menu is in the list unconditionally, so the count is at least one and the width
        // below never divides by zero.
        var leads = new List<(string Name, string TextId, Action OnClick)> { ("MainMenuButton", "mainMenu", manager.BackToMainMenu) };
        if (scenes.IsRegistered(SceneIndex.Items))
            leads.Add(("ItemsButton", "items", manager.ItemsClicked));
        if (scenes.IsRegistered(SceneIndex.Packs))
            leads.Add(("PacksButton", "packs", popup.PacksButton));
        if (scenes.IsRegistered(SceneIndex.Rankings))
            leads.Add(("RankingsButton", "rankings", manager.RankingsClicked));
        const float gap = 12, rowWidth = 680;
        // The buttons share 680 units evenly. With four, each is (680 - 36) / 4 = 161 wide and
        // they start at 40, 213, 386 and 559, ending at 720. With one, it takes the full 680. Play
        // Again begins at 1040 - 40 - 260 = 740, so the row must not grow by more than 20.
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

    /// <summary>
    /// Makes an empty text line in the right half of the panel for the popup to fill. The pivot at
    /// the top right makes y the line's top edge, which the spacing between the two lines depends
    /// on. Long text wraps and then shrinks to stay within 520 by 46.
    /// </summary>
    private static TextLabel Line(GameObject panel, string name, float y, Color color)
    {
        var label = UiFactory.Label(name, panel, "", 22, new Vector2(1, 1), new Vector2(-40, y), new Vector2(520, 46),
            TextAnchor.MiddleLeft);
        label.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);
        label.Color = color;
        label.Wrap = true;
        label.AutoShrink = true;
        return label;
    }

    /// <summary>
    /// Adds one captioned figure, row * 54 below the top of the parent. The value is passed as a
    /// function because the scene is built before the run has produced it. Returns the row, so a
    /// caller can place something more inside it.
    /// </summary>
    private static GameObject Stat(GameObject parent, int row, string caption, Func<int> value)
    {
        var line = UiFactory.Element("Stat" + row, parent, new Vector2(0, 1), new Vector2(0, -row * 54), new Vector2(520, 50),
            new Vector2(0, 1));
        var back = line.AddComponent<Image>();
        back.Color = new Color(1, 1, 1, 0.05f);
        back.CornerRadius = 10;
        back.RaycastTarget = false;
        var name = UiFactory.Label("Caption", line, caption, 26, new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(200, 42),
            TextAnchor.MiddleLeft);
        name.Color = UiTheme.Default.MutedText;
        name.AutoShrink = true;
        var number = UiFactory.Label("Value", line, "0", 34, new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(200, 46),
            TextAnchor.MiddleRight);
        number.Wrap = false;
        number.Color = UiTheme.Default.AccentTop;
        line.AddComponent<LiveNumber>().Bind(number, value);
        return line;
    }

    /// <summary>
    /// Builds one offer box with text, a button and, if a sprite name is given, a picture. All
    /// offers get the same position and start inactive, so the popup has to switch on the one it
    /// wants.
    /// </summary>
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
            // The icon ends at 14 + 76 = 90, and twelve more units keep the text off it.
            textLeft = 102;
        }
        // The width makes the text end at 300 either way: 102 + 198 with an icon, 18 + 282
        // without. The button starts at 520 - 14 - 190 = 316, which leaves a gap of 16.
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
