using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Scenes;

/// <summary>
/// What every fight scene stands on (survival and duel alike): the travelling camera over the endless background,
/// the combat components, the player's fighter with its effects and the abilities' fader; and the HUD pieces both
/// modes show (ability gauges, tap hints).
/// </summary>
public static class FightStage
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Builds the stage into the current scene; the spawner starts paused until a mode continues it.</summary>
    public static (CharacterController Fighter, NpcManager Spawner) Build()
    {
        new GameObject("ToolManager").AddComponent<ToolManager>();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.ShakeScale = ComfortSettings.Current.Shake;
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
        return (fighter, npcManager);
    }

    /// <summary>
    /// The lightning and slow-time gauges at the bottom centre. Without slow time its gauge hides itself; the
    /// lightning gauge then stands alone in the middle.
    /// </summary>
    public static void Gauges(GameObject hud)
    {
        var weapon = SetupManager.data?.itemCategories is { Count: > 0 } cats ? cats[0].equippedItem : null;
        float spread = weapon != null && weapon.GetStat(3) > 0 ? 60 : 0;
        Gauge(hud, 0, new Vector2(-spread, 24), new Color(0.55f, 0.8f, 1f));
        Gauge(hud, 1, new Vector2(spread, 24), new Color(0.75f, 0.6f, 1f));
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
        FighterTemplates.Backlight(root, parts.Anim.SortingOrder - 1);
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

    public static GameObject Popup(GameObject canvas, string name) => UiFactory.Layer(name, canvas).GameObject;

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

    public const string FatalMarkSprite = "Graphics/UI/FatalMark";

    public static GameObject TapHint(GameObject canvas, int side)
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
        var hint = KeyNames.WithBoundKey(Translator.TranslateText(side < 0 ? "tapLeft" : "tapRight"), side < 0 ? GameAction.StrikeLeft : GameAction.StrikeRight);
        var text = UiFactory.Label("Text", go, hint, 36, new Vector2(0.5f, 0),
            new Vector2(0, 22), new Vector2(400, 50));
        text.Wrap = false;
        text.AutoShrink = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>The points that rise where an enemy fell, and the red cue of the blow that ends the fight.</summary>
    public static ScorePopups StrikeCues(GameObject canvas)
    {
        var points = new GameObject("ScorePopups", canvas);
        points.AddComponent<RectTransform>().Stretch();
        var popups = points.AddComponent<ScorePopups>();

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
        return popups;
    }

    /// <summary>A red glow along one edge with the fatal mark (claw slashes, not the tutorial's arrows): the blow came from there.</summary>
    private static GameObject SideCue(GameObject parent, int side)
    {
        var go = UiFactory.Element(side < 0 ? "FromLeft" : "FromRight", parent, new Vector2(side < 0 ? 0 : 1, 0.5f),
            Vector2.Zero, new Vector2(150, 720));
        go.AddComponent<CanvasGroup>().Alpha = 0;
        var band = go.AddComponent<Image>();
        band.Color = new Color(0.8f, 0.04f, 0.03f, 0.55f);
        band.RaycastTarget = false;
        var mark = UiFactory.Element("Mark", go, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(120, 120)).AddComponent<Image>();
        mark.Sprite = SpriteLibrary.Get(FatalMarkSprite);
        mark.PreserveAspect = true;
        mark.RaycastTarget = false;
        go.SetActive(false);
        return go;
    }
}
