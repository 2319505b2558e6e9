/*
 * Assembles the duel screen and wires its widgets into one DuelHud, which the builders share as
 * the place to leave labels, images and panels. Build makes the stage, then the canvases and the
 * hud, then the top bar, gauges, countdown overlay and results popup. No live value is set here:
 * names, scores and ratings start blank and are left to the hud. Where a side is numbered, 0 is
 * the player on the left and 1 the opponent on the right, and that number also picks the hud's
 * array slot and the team colour.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Scenes;

/// <summary>
/// The duel scene: the survival's stage and fighter, a top bar with both players (name, rating, mastery and live
/// score), the countdown overlay and the results popup with both fighters. The duel controller itself arrives
/// through the room (the master creates it once the scene has loaded).
/// </summary>
public static class DuelScene
{
    /// <summary>
    /// Below the 900 of ProgressionOverlay, so the reward popup and the achievement banner stay
    /// above the duel's results.
    /// </summary>
    public const int PopupSortOrder = 100;

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build()
    {
        FightStage.Build();
        var hudCanvas = UiFactory.Canvas("HudCanvas");
        var popups = UiFactory.Canvas("PopupCanvas", PopupSortOrder);

        var hudObject = new GameObject("DuelHud", hudCanvas);
        hudObject.AddComponent<RectTransform>().Stretch();
        // The hud is added before its widgets exist, so nothing it does while being added may rely
        // on them. Its arrays need at least two slots by then, since the builders below write to
        // indexes 0 and 1 without creating them.
        var hud = hudObject.AddComponent<DuelHud>();
        FightStage.StrikeCues(hudObject);
        BuildTopBar(hudObject, hud);
        var gauges = UiFactory.Element("Gauges", hudObject, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(400, 140),
            new Vector2(0.5f, 0));
        FightStage.Gauges(gauges);
        BuildOverlay(hudObject, hud);
        BuildResults(popups, hud);
    }

    private static void BuildTopBar(GameObject parent, DuelHud hud)
    {
        var shade = UiFactory.Element("TopShade", parent, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1280, 170));
        var shadeImage = shade.AddComponent<Image>();
        // Transparent at the foot and 0.55 black at the top, the shade fades into the stage with
        // no hard lower edge.
        shadeImage.Color = new Color(0, 0, 0, 0);
        shadeImage.TopColor = new Color(0, 0, 0, 0.55f);
        shadeImage.RaycastTarget = false;
        for (int i = 0; i < 2; i++)
            PlayerCard(parent, hud, i);
        var versus = UiFactory.Label("Versus", parent, "VS", 44, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(120, 60));
        versus.Color = UiTheme.Default.AccentTop;
        versus.ShadowColor = new Color(0, 0, 0, 0.8f);
        versus.ShadowOffset = new Vector2(0, -3);

        // Once the opponent has fallen: who leads, while this player fights on.
        var fell = UiFactory.Label("OpponentFell", parent, "", 26, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(760, 40));
        fell.Wrap = false;
        fell.AutoShrink = true;
        fell.RichText = false;
        fell.ShadowColor = new Color(0, 0, 0, 0.85f);
        fell.ShadowOffset = new Vector2(0, -2);
        hud.opponentFellText = fell;
    }

    /// <summary>One player's plate: name over rating and mastery, and the live score on the side facing the middle.</summary>
    private static void PlayerCard(GameObject parent, DuelHud hud, int index)
    {
        var theme = UiTheme.Default;
        // Everything that is mirrored hangs on this flag: the anchor goes to the other edge and
        // the sign of the x offset flips, so both plates keep 20 units from their own side of the
        // screen.
        bool left = index == 0;
        var panel = UiFactory.Panel(left ? "PlayerCard" : "OpponentCard", parent, new Vector2(left ? 0 : 1, 1),
            new Vector2(left ? 20 : -20, -18), new Vector2(520, 104));
        panel.RaycastTarget = false;
        var card = panel.GameObject;
        var stripe = UiFactory.Element("Stripe", card, new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 4 : -4, 0), new Vector2(6, 80))
            .AddComponent<Image>();
        stripe.Color = Palette.Current.Team(index);
        stripe.CornerRadius = 3;
        stripe.RaycastTarget = false;

        // The text reads left to right on both plates; the score box sits on the inner side.
        float x = left ? 22 : 180;
        var topLeft = new Vector2(0, 1);
        var bottomLeft = new Vector2(0, 0);
        // From x the texts reach at most x + 334, the end of the state label (252 + 82). On the
        // left plate that is 356, just short of the score box at 520 - 12 - 150 = 358; on the
        // right plate x is 180, past the box's end at 162, and the texts stop at 514 of 520.
        // Widening one label means moving the others.
        var name = UiFactory.Label("Name", card, "", 32, topLeft, new Vector2(x, -10), new Vector2(250, 44), TextAnchor.MiddleLeft);
        name.Wrap = false;
        // A player's name is shown character by character; tags in it have no effect.
        name.RichText = false;
        // Names arrive later (the opponent's at the countdown): shrink whatever comes.
        name.AutoShrink = true;
        name.MinShrink = 0.4f;
        hud.names[index] = name;
        // Fighting or fallen, beside the name.
        var state = UiFactory.Label("State", card, "", 20, topLeft, new Vector2(x + 252, -16), new Vector2(82, 32), TextAnchor.MiddleRight);
        state.Wrap = false;
        state.AutoShrink = true;
        hud.states[index] = state;
        var ratingCaption = UiFactory.Label("RatingCaption", card, Translator.TranslateText("rating"), 20, bottomLeft,
            new Vector2(x, 12), new Vector2(88, 34), TextAnchor.MiddleLeft);
        ratingCaption.Color = theme.MutedText;
        ratingCaption.ShrinkToFit();
        hud.ratings[index] = UiFactory.Label("Rating", card, "", 26, bottomLeft, new Vector2(x + 92, 12), new Vector2(80, 34),
            TextAnchor.MiddleLeft);
        var masteryCaption = UiFactory.Label("MasteryCaption", card, Translator.TranslateText("mastery"), 20, bottomLeft,
            new Vector2(x + 178, 12), new Vector2(100, 34), TextAnchor.MiddleLeft);
        masteryCaption.Color = theme.MutedText;
        masteryCaption.ShrinkToFit();
        // Shows a dash until the hud writes a mastery; rating and score start blank.
        hud.multipliers[index] = UiFactory.Label("Mastery", card, "-", 26, bottomLeft, new Vector2(x + 282, 12), new Vector2(50, 34),
            TextAnchor.MiddleLeft);

        var scoreBack = UiFactory.Element("ScoreBack", card, new Vector2(left ? 1 : 0, 0.5f), new Vector2(left ? -12 : 12, 0),
            new Vector2(150, 80)).AddComponent<Image>();
        scoreBack.Color = new Color(0, 0, 0, 0.45f);
        scoreBack.CornerRadius = 12;
        scoreBack.RaycastTarget = false;
        var scoreCaption = UiFactory.Label("ScoreCaption", scoreBack.GameObject, Translator.TranslateText("score"), 18,
            new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(140, 24));
        scoreCaption.Color = theme.MutedText;
        var score = UiFactory.Label("Score", scoreBack.GameObject, "", 40, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(140, 50));
        score.Wrap = false;
        score.Color = theme.AccentTop;
        hud.scores[index] = score;
    }

    /// <summary>The dark veil with the countdown digits; the screen fades it in and out with the duel's state.</summary>
    private static void BuildOverlay(GameObject parent, DuelHud hud)
    {
        // The layer starts at full alpha, so the stage is veiled before the hud first changes it.
        // Veil, glow, digits and status line share its canvas group: one alpha fades them
        // together, and a widget that must outlast the countdown belongs outside this layer.
        var group = UiFactory.Layer("Overlay", parent, alpha: 1);
        var overlay = group.GameObject;
        var veil = UiFactory.Element("Veil", overlay, Center, new Vector2(0, -60), new Vector2(1280, 600)).AddComponent<Image>();
        veil.Color = new Color(0, 0, 0, 0.42f);
        veil.RaycastTarget = false;
        var glow = UiFactory.Element("Glow", overlay, Center, new Vector2(0, 70), new Vector2(560, 380)).AddComponent<Image>();
        glow.Sprite = SpriteLibrary.Get("Graphics/UI/SoftSpot");
        // Without its sprite the image would be drawn as a plain coloured rectangle, so it is made
        // invisible instead.
        glow.Color = glow.Sprite != null ? new Color(0.95f, 0.45f, 0.1f, 0.55f) : Color.Clear;
        glow.RaycastTarget = false;
        var digits = UiFactory.Label("Countdown", overlay, "", 180, Center, new Vector2(0, 70), new Vector2(900, 240));
        digits.Wrap = false;
        digits.Color = new Color(0.98f, 0.95f, 0.88f);
        digits.ShadowColor = new Color(0, 0, 0, 0.85f);
        digits.ShadowOffset = new Vector2(0, -8);
        hud.canvasGroup = group;
        hud.countdownText = digits;
        // A line of its own beneath the digits, so a message and the countdown can show together.
        // It shrinks instead of wrapping, to keep a message of any length on one line.
        var status = UiFactory.Label("Status", overlay, "", 34, Center, new Vector2(0, -90), new Vector2(1100, 60));
        status.Wrap = false;
        status.AutoShrink = true;
        status.RichText = false;
        status.ShadowColor = new Color(0, 0, 0, 0.85f);
        status.ShadowOffset = new Vector2(0, -3);
        hud.statusText = status;
    }

    /// <summary>
    /// Lays the popup out in bands measured from the bottom of its 660 units: buttons from 28 to
    /// 104, an offer from 124 to 220, the two player columns from 226 to 516, and the outcome
    /// banner at the top. Changing the height of one band means moving its neighbours. The parts
    /// that depend on the result start hidden, blank or neutral, and the hud holds references to
    /// them for later.
    /// </summary>
    private static void BuildResults(GameObject canvas, DuelHud hud)
    {
        var theme = UiTheme.Default;
        var (root, panel) = MenuPopups.Frame("EndGamePopup", canvas, new Vector2(1120, 660));
        var popup = root.AddComponent<PopUp>();
        hud.endgamePopup = popup;

        // The pictures are looked up now and kept in the hud, so that the outcome only has to swap
        // references. There are three for the rank banner, but score frames and arrows come only
        // for winning and losing.
        hud.rankContainerWin = SpriteLibrary.Get("Graphics/Duel/RankWin");
        hud.rankContainerLose = SpriteLibrary.Get("Graphics/Duel/RankLose");
        hud.rankContainerDraw = SpriteLibrary.Get("Graphics/Duel/RankDraw");
        hud.scoreContainerWin = SpriteLibrary.Get("Graphics/Duel/ScoreWin");
        hud.scoreContainerLose = SpriteLibrary.Get("Graphics/Duel/ScoreLose");
        hud.arrowWin = SpriteLibrary.Get("Graphics/UI/ArrowUp");
        hud.arrowLose = SpriteLibrary.Get("Graphics/UI/ArrowDown");

        var rank = UiFactory.Element("RankContainer", panel, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(400, 146))
            .AddComponent<Image>();
        // The draw picture is the starting state; it stays unless the hud replaces it with the win
        // or lose one.
        rank.Sprite = hud.rankContainerDraw;
        rank.PreserveAspect = true;
        rank.RaycastTarget = false;
        hud.rankContainerImage = rank;
        var outcome = UiFactory.Label("WinOrLose", rank.GameObject, "", 46, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(360, 70));
        outcome.Wrap = false;
        hud.endGameWinOrLose = outcome;
        var note = UiFactory.Label("EndNote", panel, "", 28, new Vector2(0.5f, 1), new Vector2(0, -385), new Vector2(640, 40));
        note.Wrap = false;
        note.Color = theme.AccentTop;
        note.AutoShrink = true;
        note.GameObject.SetActive(false);
        hud.endGameNote = note;

        for (int i = 0; i < 2; i++)
            ResultSide(panel, hud, i);

        // The new rating sits between the two sides, with its arrow.
        var ratingBox = UiFactory.Element("Rating", panel, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(200, 120));
        var ratingCaption = UiFactory.Label("Caption", ratingBox, Translator.TranslateText("newRating"), 24, new Vector2(0.5f, 1),
            new Vector2(0, 0), new Vector2(220, 32));
        ratingCaption.Color = theme.MutedText;
        ratingCaption.Wrap = false;
        ratingCaption.AutoShrink = true;
        // What this duel moved it by, under the new rating.
        var change = UiFactory.Label("Change", ratingBox, "", 28, new Vector2(0.5f, 0), new Vector2(0, -20), new Vector2(160, 36));
        change.Wrap = false;
        hud.ratingChangeText = change;
        var rating = UiFactory.Label("Value", ratingBox, "", 48, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(140, 60));
        rating.Wrap = false;
        hud.endGameRating = rating;
        var arrow = UiFactory.Element("Arrow", ratingBox, new Vector2(0.5f, 0), new Vector2(88, 26), new Vector2(40, 40))
            .AddComponent<Image>();
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        arrow.GameObject.SetActive(false);
        hud.rankArrowImage = arrow;

        // The duel's souls: paid only through the video; after it, the packs offer takes the place.
        hud.videoPanel = Offer(panel, "VideoPanel", out var souls, Translator.TranslateText("doubleSouls"),
            Translator.TranslateText("watchVideo"), hud.DoubleJadeButton, ProgressionArt.Soul);
        // Only the video offer keeps its amount label, for the souls. The packs offer below
        // discards its own, which is left blank.
        hud.soulsCollectedText = souls;
        hud.offerWallPanel = Offer(panel, "OfferWallPanel", out _, Translator.TranslateText("packs"),
            Translator.TranslateText("open"), hud.PacksButtonClicked, ProgressionArt.Pack(0));

        var buttons = new List<(string Name, string Text, Action Click, bool Accent)>
        {
            ("MainMenuButton", Translator.TranslateText("mainMenu"), hud.MainMenuClicked, false),
            ("ItemsButton", Translator.TranslateText("items"), hud.ItemsButtonClicked, false),
            ("PacksButton", Translator.TranslateText("packs"), hud.PacksButtonClicked, false),
        };
        // A world may run without the rankings scene, and then the button is not made, since it
        // would lead nowhere. Having no current world counts as not registered.
        bool rankings = GameWorld.Current?.Scenes.IsRegistered(SceneIndex.Rankings) ?? false;
        if (rankings)
            buttons.Add(("RankingsButton", Translator.TranslateText("rankings"), () => hud.RankingsClicked(false), false));
        buttons.Add(("PlayAgainButton", Translator.TranslateText("playAgain"), hud.PlayAgainClicked, true));
        const float gap = 14, height = 76;
        // The buttons share 1060 units, the panel's 1120 less 30 at each side. Four of them get
        // (1060 - 42) / 4 = 254.5 each, and with rankings five get (1060 - 56) / 5 = 200.8; the
        // last one ends at 1090 either way.
        float width = (1060 - gap * (buttons.Count - 1)) / buttons.Count;
        for (int i = 0; i < buttons.Count; i++)
        {
            var (name, text, click, accent) = buttons[i];
            var button = UiFactory.Button(name, panel, text, new Vector2(0, 0), new Vector2(30 + i * (width + gap), 28),
                new Vector2(width, height), click, accent);
            // Button i is placed by its lower left corner, which the offset above assumes: with
            // five buttons the second starts at 30 + 200.8 + 14 = 244.8.
            button.GameObject.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
            button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!.ShrinkToFit();
            // Set only when the button was made, so code using this field has to expect it unset
            // in a world without rankings.
            if (name == "RankingsButton")
                hud.rankingsButton = button.GameObject;
        }
        root.SetActive(false);
    }

    /// <summary>One player's column: the showcase fighter on its glow, the name, the score frame and the jades won.</summary>
    private static void ResultSide(GameObject panel, DuelHud hud, int index)
    {
        var theme = UiTheme.Default;
        bool left = index == 0;
        // The column is pinned by its own outer bottom corner, 30 in and 226 up. Within its 420
        // units the fighter takes the outer 200 and the text block the inner 210, which leaves 10
        // between them.
        var column = UiFactory.Element(left ? "PlayerSide" : "OpponentSide", panel, new Vector2(left ? 0 : 1, 0),
            new Vector2(left ? 30 : -30, 226), new Vector2(420, 290), new Vector2(left ? 0 : 1, 0));
        var stage = UiFactory.Element("Showcase", column, new Vector2(left ? 0 : 1, 0), new Vector2(left ? 100 : -100, 0),
            new Vector2(200, 290), new Vector2(0.5f, 0));
        var glow = stage.AddComponent<Image>();
        glow.Sprite = SpriteLibrary.Get("Graphics/UI/SoftSpot");
        // The team colour goes a quarter of the way to white, slightly stronger on the player's
        // own side; it is clear when the sprite is missing, as with the countdown's glow.
        glow.Color = glow.Sprite != null ? Color.Lerp(Palette.Current.Team(index), Color.White, 0.25f).WithAlpha(left ? 0.7f : 0.6f) : Color.Clear;
        glow.RaycastTarget = false;
        var floor = UiFactory.Element("Floor", stage, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(170, 22)).AddComponent<Image>();
        floor.Color = new Color(0, 0, 0, 0.45f);
        floor.CornerRadius = 11;
        floor.RaycastTarget = false;
        var fighter = FighterTemplates.CreateFighter("Fighter", stage, 125, isShowcase: true);
        fighter.Root.Transform.LocalPosition = new Vector2(0, 14);
        // The opponent faces the player across the panel.
        if (!left)
            fighter.Anim.Flip = true;
        hud.dressers[index] = fighter.Dresser;
        hud.playerShowcaseAnimations[index] = fighter.Anim;

        var info = UiFactory.Element("Info", column, new Vector2(left ? 1 : 0, 1), Vector2.Zero, new Vector2(210, 230),
            new Vector2(left ? 1 : 0, 1));
        var name = UiFactory.Label("Name", info, "", 28, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(210, 40));
        name.RichText = false;
        name.ShrinkToFit();
        hud.endGameName[index] = name;
        var frame = UiFactory.Element("ScoreContainer", info, new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(210, 60))
            .AddComponent<Image>();
        // Neutral until the outcome picks the winner's and the loser's frames.
        frame.Color = new Color(0.02f, 0.02f, 0.03f, 0.75f);
        frame.CornerRadius = 14;
        frame.OutlineColor = new Color(1, 1, 1, 0.15f);
        frame.OutlineWidth = 2;
        frame.RaycastTarget = false;
        hud.playerScoreContainerImages[index] = frame;
        var score = UiFactory.Label("Score", frame.GameObject, "", 34, Center, Vector2.Zero, new Vector2(190, 50));
        score.Wrap = false;
        hud.endGameScore[index] = score;
        var jadeRow = UiFactory.Element("Jades", info, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(170, 50));
        var jadeIcon = UiFactory.Element("Icon", jadeRow, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44), new Vector2(0, 0.5f))
            .AddComponent<Image>();
        jadeIcon.Sprite = SpriteLibrary.Get("Graphics/Menu/Jade");
        jadeIcon.PreserveAspect = true;
        jadeIcon.RaycastTarget = false;
        // Starts at 0 rather than blank, so a side that wins none still shows an amount.
        var jades = UiFactory.Label("Amount", jadeRow, "0", 34, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(110, 46),
            TextAnchor.MiddleRight);
        jades.Color = new Color(0.45f, 0.9f, 0.6f);
        jades.Wrap = false;
        hud.endGameJade[index] = jades;
    }

    /// <summary>A box across the middle of the popup with an icon, a line, an amount and one button.</summary>
    private static GameObject Offer(GameObject panel, string name, out TextLabel amount, string text, string buttonText,
        Action onClick, string sprite)
    {
        // Each offer is given this same rectangle, 124 to 220 above the panel's bottom, so two
        // active at once would cover each other. Whoever switches one on has to switch the other
        // off.
        var box = UiFactory.Element(name, panel, new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(640, 96), new Vector2(0.5f, 0));
        var back = box.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.35f);
        back.CornerRadius = 12;
        back.OutlineColor = UiTheme.Default.Accent.WithAlpha(0.6f);
        back.OutlineWidth = 2;
        back.RaycastTarget = false;
        // The parts fill the 640 units from left to right: icon 12 to 82, text 94 to 326, amount
        // 332 to 428, button 438 to 628. The pivots set on the labels and the button make these
        // offsets count from their edges.
        var icon = UiFactory.Element("Icon", box, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(70, 70), new Vector2(0, 0.5f))
            .AddComponent<Image>();
        icon.Sprite = SpriteLibrary.Get(sprite);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var label = UiFactory.Label("Text", box, text, 26, new Vector2(0, 0.5f), new Vector2(94, 0), new Vector2(232, 80),
            TextAnchor.MiddleLeft);
        label.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        amount = UiFactory.Label("Amount", box, "", 32, new Vector2(0, 0.5f), new Vector2(332, 0), new Vector2(96, 50),
            TextAnchor.MiddleLeft);
        amount.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        amount.Color = new Color(0.55f, 0.78f, 1f);
        amount.Wrap = false;
        var button = UiFactory.Button("Button", box, buttonText, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(190, 70), onClick);
        button.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!.ShrinkToFit();
        // An offer starts hidden, so the results open without one until it is activated through
        // the hud's reference.
        box.SetActive(false);
        return box;
    }
}
