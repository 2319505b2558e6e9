using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Audio;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Combat;

/// <summary>
/// One enemy: walks in toward the player, strikes on contact, reacts to the player's strike by kind (a thug dies,
/// a brute blocks once, a blinker teleports behind the player once), dies, reports the kill and fades away.
/// It also runs the survival tutorial's pauses and tap hints.
/// </summary>
public sealed class Npc : Component
{
    public enum States
    {
        Idle = 0,
        Running = 1,
        Dead = 2,
        Hitting = 3,
        Triggered = 4,
    }

    public const float corpseDecay = 1.5f;
    public const float TriggeredStrikeDelay = 0.5f;

    /// <summary>How long a cut-down body flashes white, in game seconds.</summary>
    public const float HitFlashSeconds = 0.1f;
    public static readonly Color HitFlashColor = new(1f, 1f, 0.92f, 1f);

    public States state = States.Running;
    public int side;
    public bool isBlinker;
    public bool isBrute;
    public float speed;
    public NpcManager? manager;
    public float decayTime;
    public bool marked;
    public Color col = Color.White;
    public SkeletonRenderer? anim;
    public SkeletonRenderer? rend;
    public ParticleEffect? blood;
    public List<ParticleEffect> blinkParticles = new();
    public ShapeRenderer? rangeMarker;
    public AudioSource? audioSource;
    public GameObject? shadow;
    public GameObject? hip;
    public GameObject? hitEffect;
    public GameObject? head;
    public EnemyKind kind;

    /// <summary>Draw order of an enemy's body: under the player's (10), or over it while it stands on the player.</summary>
    public const int BodyOrder = 8;
    public const int OverPlayerOrder = 11;

    /// <summary>Arena distance within which an enemy's body overlaps the player's.</summary>
    public const float OverlapDistance = 0.9f;

    /// <summary>A thick spray thrown away from the blow, on top of the template's fine blood.</summary>
    public ParticleEffect? bloodSplash;

    /// <summary>Position on the fight line in arena units.</summary>
    public float X
    {
        get => Arena.ToArena(Transform.Position.X);
        set => Transform.Position = new Vector2(Arena.ToWorld(value), Transform.Position.Y);
    }

    private double flashUntil;

    private static bool IsSurvival => NpcManager.instance?.isSurvival ?? false;
    private static CharacterController? Player => CharacterController.player;

    /// <summary>Wires the pieces of a template.</summary>
    public void Bind(EnemyParts parts, EnemyKind enemyKind)
    {
        kind = enemyKind;
        isBrute = enemyKind == EnemyKind.Brute;
        isBlinker = enemyKind == EnemyKind.Blinker;
        anim = rend = parts.Anim;
        blood = parts.Blood;
        blinkParticles = parts.BlinkParticles.ToList();
        rangeMarker = parts.RangeMarker;
        audioSource = parts.AudioSource;
        shadow = parts.Shadow;
        hip = parts.Hip;
        hitEffect = parts.HitEffect;
        head = parts.Head;
        (head.GetComponent<NpcHead>() ?? head.AddComponent<NpcHead>()).anim = parts.Anim;
        bloodSplash = Splash(parts.Root);
        if (anim.State != null)
            anim.State.Start += OnAnimationStart;
    }

    private static ParticleEffect Splash(GameObject root)
    {
        var go = new GameObject("BloodSplash", root);
        go.Transform.LocalPosition = new Vector2(0, 1.15f);
        var p = go.AddComponent<ParticleEffect>();
        p.PlayOnEnable = false;
        p.Loop = false;
        p.RateOverTime = 0;
        p.Duration = 0.1f;
        p.Bursts.Add(new ParticleBurst(0, 34));
        p.StartColor = new Color(0.78f, 0.04f, 0.05f);
        p.StartColor2 = new Color(0.5f, 0.01f, 0.02f);
        p.EndColor = new Color(0.4f, 0, 0, 0);
        p.Speed = new Vector2(180, 620);
        p.StartSize = new Vector2(6, 15);
        p.EndSizeFactor = 0.5f;
        p.Lifetime = new Vector2(0.35f, 0.8f);
        p.Spread = 70;
        p.Gravity = new Vector2(0, -1500);
        p.Drag = 1.2f;
        p.Look = ParticleLook.Circle;
        p.SortingOrder = 14;
        return p;
    }

    public string RunAnimation => isBrute ? "BruteRun" : "BlinkerRun";

    public void Init(NpcManager spawner, int npcSide, float npcSpeed)
    {
        var s = anim?.State;
        s?.ClearTracks();
        s?.SetAnimation(0, RunAnimation, false);
        s?.AddAnimation(0, RunAnimation, true, PresentationRandom.Range(0f, 0.5f));
        col = isBlinker ? FighterTemplates.BlinkerTint : Color.White;
        if (rend != null)
            rend.Color = col;
        if (s != null)
            s.TimeScale = Math.Min(npcSpeed * 0.25f, 1);
        state = States.Running;
        manager = spawner;
        side = npcSide;
        speed = npcSpeed;
        if (anim != null)
            anim.Flip = side == 1;
    }

    protected override void Start()
    {
        if (!SetupManager.isRangeMarkersOn)
            rangeMarker?.GameObject.SetActive(false);
        if (!SetupManager.isBloodRed)
        {
            foreach (var b in new[] { blood, bloodSplash })
            {
                if (b == null)
                    continue;
                b.StartColor = new Color(0.03f, 0.03f, 0.03f);
                b.StartColor2 = null;
                b.EndColor = new Color(0, 0, 0, 0);
            }
        }
        if (shadow != null)
        {
            // Off the body, so the shadow stays on the ground while the body leaps and falls.
            var at = shadow.Transform.Position;
            var scale = shadow.Transform.LossyScale;
            shadow.SetParent(GameObject.Parent);
            shadow.Transform.Position = at;
            shadow.Transform.LocalScale = scale;
        }
        anim?.State?.SetAnimation(0, RunAnimation, false);
        anim?.State?.AddAnimation(0, RunAnimation, true, PresentationRandom.Range(0f, 0.5f));
    }

    protected override void OnDestroy()
    {
        if (anim?.State != null)
            anim.State.Start -= OnAnimationStart;
    }

    // Every reaction holds its last frame; a fresh run loops on by itself.
    private void OnAnimationStart(TrackEntry entry)
    {
        if (!entry.Loop)
            entry.EndTime = TrackEntry.Forever;
    }

    public bool RangeMarkerShown => rangeMarker != null && rangeMarker.GameObject.ActiveSelf;

    public void SetAnimationTimeScale(float scale)
    {
        if (anim?.State != null)
            anim.State.TimeScale = scale;
    }

    protected override void Update()
    {
        // The object's own world is the current one in its frame: read without a thread-static lookup per enemy.
        var player = GameObject.World.Get<CharacterController>();
        if (shadow != null && shadow.IsAlive)
        {
            float hipX = hip != null ? hip.Transform.Position.X : Transform.Position.X;
            shadow.Transform.Position = new Vector2(hipX, Transform.Position.Y);
        }
        if (RangeMarkerShown && player != null && player.state == CharacterController.States.Dead)
            rangeMarker!.GameObject.SetActive(false);
        if (anim?.OutlineColor != null && Time.GameTimeAsDouble >= flashUntil)
            anim.OutlineColor = null;
        // An enemy that stands on the player (a blinker behind it, one about to strike) is drawn over the player's
        // body, not hidden behind it; the player stays marked by its gold line and ring.
        if (anim != null && player != null)
            anim.SortingOrder = state != States.Dead && Math.Abs(X - player.X) < OverlapDistance ? OverPlayerOrder : BodyOrder;

        switch (state)
        {
            case States.Running:
                UpdateRunning(player);
                break;
            case States.Dead:
                UpdateDead();
                break;
            default:
                if (anim != null)
                    anim.Paused = false;
                break;
        }
        TutorialTaps(player);
    }

    private void UpdateRunning(CharacterController? player)
    {
        if (RangeMarkerShown && !marked && player != null && manager != null)
        {
            bool front = manager.GetFrontNpc(-1) == this || manager.GetFrontNpc(1) == this;
            bool inRange = front && player.state == CharacterController.States.Idle &&
                           MathF.Abs(X - player.X) <= player.baseRange + player.baseReach;
            var palette = Palette.Current;
            if (inRange)
            {
                marked = true;
                rangeMarker!.Color = palette.InRange;
                // Any open stage: the fighter ignores taps until every stage is played, so these hints are its only way to act.
                if (IsSurvival && NpcManager.AnyTutorialUnplayed)
                {
                    Time.TimeScale = 0;
                    manager.tapLeft?.SetActive(side == -1);
                    manager.tapRight?.SetActive(side == 1);
                }
            }
            else
            {
                // Every frame: a colour preset chosen in the pause menu shows on the enemies already on the line.
                rangeMarker!.Color = palette.Marker(kind);
            }
        }
        bool standStill = player != null && player.NpcStopCheck();
        if (!standStill)
            X -= side * speed * GameObject.World.Context.Clock.DeltaTime;
        if (anim != null)
            anim.Paused = standStill;
    }

    private void UpdateDead()
    {
        if (anim != null)
            anim.Paused = false;
        float dt = Time.DeltaTime;
        if (Time.GameTime < decayTime)
        {
            var bg = SetupManager.bgColor;
            float f = Math.Min(1, 10 * dt);
            col = new Color(col.R + (bg.R - col.R) * f, col.G + (bg.G - col.G) * f, col.B + (bg.B - col.B) * f, col.A);
        }
        else
        {
            if (shadow != null && shadow.IsAlive)
            {
                shadow.Destroy();
                shadow = null;
            }
            col = col.WithAlpha(col.A + (-1 - col.A) * Math.Min(1, dt));
            if (col.A <= 0)
            {
                if (rend != null)
                    rend.Color = col.WithAlpha(0);
                Reset();
                return;
            }
        }
        if (rend != null)
            rend.Color = col;
    }

    /// <summary>While the tutorial holds time, the enemy itself reads the press that lets the player act.</summary>
    private void TutorialTaps(CharacterController? player)
    {
        // The settings popup holds time too: a key tap under it must not resume the tutorial. The checks without a
        // lookup go first: most frames have no touch.
        if (player == null || state == States.Dead || GameObject.World.Input.Touches.Count == 0 || !IsSurvival ||
            !NpcManager.AnyTutorialUnplayed || Time.TimeScale != 0 || TimeHold.IsHeld)
            return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began)
            return;
        int half = Screen.Width / 2;
        bool right = touch.Position.X > half;
        bool left = touch.Position.X < half;
        if (state != States.Triggered)
        {
            if (right && side == 1)
                Resume(player, 1);
            else if (left && side == -1 && manager?.GetFrontNpc(1) == null)
                Resume(player, -1);
            return;
        }
        if (isBlinker && left)
            Resume(player, -1);
        else if (isBrute && right)
            Resume(player, 1);
    }

    private void Resume(CharacterController player, int move)
    {
        Time.TimeScale = 1;
        player.moveQueue.Enqueue(move);
        manager?.tapLeft?.SetActive(false);
        manager?.tapRight?.SetActive(false);
    }

    public bool CanHit() => state == States.Running;

    public bool IsTriggered() => state == States.Triggered;

    public void TryHit()
    {
        if (state == States.Running)
            Hit();
    }

    public void Stop()
    {
        if (state == States.Dead)
            return;
        if (state == States.Triggered)
            CancelInvoke(nameof(Hit));
        else
            state = States.Idle;
    }

    public void Continue()
    {
        if (state == States.Idle)
            state = States.Running;
    }

    public void GotHit()
    {
        SetAnimationTimeScale(1);
        CancelInvoke();
        if (AudioManager.HasInstance && audioSource != null)
        {
            var audio = AudioManager.instance!;
            if (isBlinker)
                audio.PlayBlinkerScream(audioSource);
            else if (isBrute)
                audio.PlayBruteScream(audioSource);
            else
                audio.PlayThugScream(audioSource);
        }
        rangeMarker?.GameObject.SetActive(false);
        if ((!isBlinker && !isBrute) || state == States.Triggered)
            Die();
        else if (isBlinker)
            Blink();
        else
            Block();
    }

    public void Blink()
    {
        if (IsSurvival && !SetupManager.tutorial3Played)
            Invoke(nameof(StopTime), 0.25f);
        Invoke(nameof(Hit), TriggeredStrikeDelay);
        anim?.State?.SetAnimation(0, "Blink", false);
        if (Player is { } player)
            X = player.X - side / 1.5f;
        if (anim != null)
            anim.Flip = side == -1;
        state = States.Triggered;
        foreach (var p in blinkParticles)
            p.Play();
    }

    public void Block()
    {
        if (IsSurvival && !SetupManager.tutorial2Played)
            Invoke(nameof(StopTime), 0.25f);
        Invoke(nameof(Hit), TriggeredStrikeDelay);
        anim?.State?.ClearTracks();
        anim?.State?.SetAnimation(0, "BruteBlock", false);
        state = States.Triggered;
    }

    public void StopTime()
    {
        bool leftHint = side == -1 || (isBlinker && state == States.Triggered);
        manager?.tapLeft?.SetActive(leftHint);
        manager?.tapRight?.SetActive(!leftHint);
        Time.TimeScale = 0;
    }

    public void Hit()
    {
        SetAnimationTimeScale(1);
        var player = Player;
        if (state == States.Dead || player == null || player.state == CharacterController.States.Dead)
            return;
        var s = anim?.State;
        s?.ClearTracks();
        if (isBlinker && state == States.Triggered)
        {
            state = States.Hitting;
            s?.SetAnimation(0, "BlinkHit", false);
            player.GotHit(-side, this);
            return;
        }
        state = States.Hitting;
        if (isBlinker)
        {
            s?.SetAnimation(0, "DaggerAttack0_1", false);
            if (SetupManager.tutorial3ReplayState != 2)
                SetupManager.tutorial3ReplayState = 1;
        }
        else if (isBrute)
        {
            s?.SetAnimation(0, "BruteHit", false);
            if (SetupManager.tutorial2ReplayState != 2)
                SetupManager.tutorial2ReplayState = 1;
        }
        else
        {
            s?.SetAnimation(0, ComboManager.instance?.GetHitString("Fist") ?? "FistAttack0_0", false);
        }
        player.GotHit(side, this);
    }

    public void PlayGotHitAnimation()
    {
        SetAnimationTimeScale(1);
        var s = anim?.State;
        if (isBrute || isBlinker)
        {
            if (state != States.Triggered)
                return;
            s?.ClearTracks();
            s?.SetAnimation(1, isBrute ? "BruteGotHit" : ComboManager.instance?.GetGotHitString(false, 0) ?? "GotHitSide0", false);
            return;
        }
        s?.ClearTracks();
        s?.SetAnimation(1, ComboManager.instance?.GetGotHitString(false, 0) ?? "GotHitSide0", false);
    }

    public void Die()
    {
        if (isBlinker)
            TutorialProgress(ref SetupManager.tutorial3Played, "tutorial3Played", ref SetupManager.tutorial3ReplayState, "tutorial3ReplayState");
        else if (isBrute)
            TutorialProgress(ref SetupManager.tutorial2Played, "tutorial2Played", ref SetupManager.tutorial2ReplayState, "tutorial2ReplayState");
        else if (side == -1 && !SetupManager.tutorial1Played)
        {
            SetupManager.tutorial1Played = true;
            PlayerPrefs.SetInt("tutorial1Played", 1);
        }
        PostKill();
        // The blow lands: the body flashes while the world holds for a beat.
        if (anim != null)
        {
            anim.OutlineColor = HitFlashColor;
            anim.OutlineWidth = 4;
            flashUntil = Time.GameTimeAsDouble + HitFlashSeconds;
        }
        blood?.Play();
        if (bloodSplash != null)
        {
            // Thrown away from the player.
            bloodSplash.Direction = Player == null || X >= Player.X ? 35 : 145;
            bloodSplash.Play();
        }
        decayTime = Time.GameTime + corpseDecay;
        state = States.Dead;
        manager?.OnNpcDead(side, this);
    }

    private static void TutorialProgress(ref bool played, string playedKey, ref int replayState, string replayKey)
    {
        if (!played)
        {
            played = true;
            PlayerPrefs.SetInt(playedKey, 1);
        }
        else if (replayState != 2)
        {
            replayState = 2;
            PlayerPrefs.SetInt(replayKey, 2);
        }
    }

    /// <summary>Souls a kill of this kind pays (in a duel also its points): 2 for a brute or a blinker, 1 for a thug.</summary>
    public static int KillSouls(EnemyKind enemyKind) => enemyKind is EnemyKind.Brute or EnemyKind.Blinker ? 2 : 1;

    /// <summary>What this kill is worth: 2 souls for a brute or a blinker, 1 for a thug; survival adds to the score.</summary>
    public EnemyKillInfo KillInfo()
    {
        int soul = KillSouls(kind);
        float score = soul;
        if (IsSurvival)
            score = soul * (((manager?.variety ?? 1) - 1) * 0.5f + 1) + SetupManager.mastery;
        return new EnemyKillInfo(score, soul);
    }

    private void PostKill()
    {
        var info = KillInfo();
        info.position = head != null ? head.Transform.Position : Transform.Position;
        ObserverCenter.GetInstance().PostMessage(BusMessages.OnEnemyKilled, info);
    }

    public void LightningStruct(bool hatBlock)
    {
        SetAnimationTimeScale(1);
        CancelInvoke();
        state = States.Dead;
        rangeMarker?.GameObject.SetActive(false);
        PostKill();
        SetAnimationTimeScale(PresentationRandom.Range(0.5f, 1f));
        anim?.State?.SetAnimation(0, "LightningStruct", false);
        decayTime = Time.GameTime + corpseDecay;
        manager?.OnNpcDead(side, this);
    }

    /// <summary>Restarts the hit flash at the head, a little toward the player.</summary>
    public void ProcHitEffect()
    {
        if (hitEffect == null || head == null)
            return;
        hitEffect.Transform.Position = head.Transform.Position + new Vector2(0.5f * side * Arena.Unit, -0.5f * Arena.Unit);
        hitEffect.SetActive(false);
        hitEffect.SetActive(true);
        hitEffect.GetComponent<ParticleEffect>()?.Play();
    }

    public void Reset()
    {
        if (shadow != null && shadow.IsAlive)
            shadow.Destroy();
        GameObject.Destroy();
    }
}
