/*
 * Turns taps into dashes and strikes, and plays out misses, blocks, abilities and death.
 * OnInputReceived queues a side; Update takes it when idle, Run picks the target and landing
 * point, and on arrival Hit or Miss decides the next state. Lightning, slow time and the hat's
 * block share blockState and a pose whose animation events carry out the effect and then release
 * the enemies. The animation and shadow must be assigned before Start, which subscribes to the
 * events and detaches the shadow.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Combat;

/// <summary>
/// The player's fighter. Each tap is a move to one side: turn, dash for 0.05 s, and strike the front enemy of that
/// side when it is in range, else miss and recover. The weapon sets range, reach and the two abilities' cooldowns,
/// the hat the recovery and the chance to block a killing blow once.
/// </summary>
public sealed class CharacterController : Component
{
    /// <summary>
    /// Idle leads to Running, which ends in Idle after a hit or Recovering after a miss; recovery
    /// falls back to Idle. ChangeState lets nothing leave Dead.
    /// </summary>
    public enum States
    {
        Idle = 0,
        Recovering = 1,
        Dead = 2,
        Running = 3,
    }

    /// <summary>
    /// Game seconds per dash whatever its length, so a longer dash is faster. A dash of 2 units
    /// moves about 0.67 units in a frame of 1/60 s.
    /// </summary>
    public const double moveTime = 0.05;
    public const float SlowTimeSeconds = 7f;
    public const float SlowTimeScale = 0.7f;

    /// <summary>Real seconds the world holds still when a strike kills (a hit-stop).</summary>
    public const float KillHitStop = 0.06f;

    /// <summary>How far the fighter lurches forward, in degrees, while it recovers from a miss.</summary>
    public const float StumbleLean = 16f;

    public static CharacterController? player
    {
        get => GameWorld.Current?.Get<CharacterController>();
        set => GameWorld.Running.Set(value);
    }

    public States state = States.Idle;
    public int side = 1;

    /// <summary>The kind of enemy whose blow killed the fighter; null while alive.</summary>
    public Presentation.EnemyKind? killedBy;
    public Queue<int> moveQueue = new();
    /// <summary>
    /// An enemy closer than this, in arena units, gets its chance to strike in CheckIfGettingHit.
    /// </summary>
    public float npcRange = 0.6f;
    /// <summary>
    /// Length of a missed dash; together with baseReach it is also the farthest distance at which
    /// an unmarked enemy can be struck.
    /// </summary>
    public float baseRange = 4.15f;
    /// <summary>
    /// Gap left between fighter and enemy when a strike lands.
    /// </summary>
    public float baseReach = 0.8f;
    public float baseRecovery;
    public float hatBlockChance;
    public float lightningCooldown;
    public float slowTimeCooldown;
    /// <summary>
    /// Absolute game time after which a tap may fire lightning; slowTimeProcTime works alike.
    /// </summary>
    public float lightningProcTime;
    public float slowTimeProcTime;
    public float slowTimeProccedTime;
    /// <summary>
    /// Set when the slow-time pose starts, before the time scale changes, and cleared by
    /// EndSlowTime. While it is set, lightning and block leave the screen fade alone, because slow
    /// time owns it.
    /// </summary>
    public bool timeSlowed;
    /// <summary>
    /// True while an ability or block pose plays. It bars a further ability until the closing
    /// event, or a tap once input is back, ends the pose.
    /// </summary>
    public bool blockState;
    /// <summary>
    /// Spent by the first block, so the hat saves the fighter once per fight.
    /// </summary>
    public bool hatOn = true;
    public Npc? targetNpc;
    /// <summary>
    /// Decided in Run before the dash starts; Update only acts on it at arrival, and NpcStopCheck
    /// reads it meanwhile.
    /// </summary>
    public bool willHit;
    public float runTarget;
    /// <summary>
    /// Signed: negative for a dash to the left.
    /// </summary>
    public float runDistance;
    public float recoverTime;
    public Npc? blockedNpc;
    public SkeletonRenderer? anim;
    public Dresser? dresser;
    public GameObject? cameraTarget;
    public GameObject? head;
    public GameObject? shadow;
    public GameObject? hip;
    public GameObject? lightningEffect;
    public GameObject? blockEffect;
    public GameObject? slowTimeEffect;

    /// <summary>Red or dark spray when the fighter falls.</summary>
    public ParticleEffect? blood;

    private Item? weapon;

    /// <summary>Position on the fight line in arena units.</summary>
    public float X
    {
        get => Arena.ToArena(Transform.Position.X);
        set => Transform.Position = new Vector2(Arena.ToWorld(value), Transform.Position.Y);
    }

    private static NpcManager? Npcs => NpcManager.instance;

    protected override void Awake() => player = this;

    protected override void OnDestroy()
    {
        // Another controller may have registered since, and its entry must survive this one's
        // removal.
        if (player == this)
            player = null;
        if (anim?.State != null)
        {
            anim.State.Start -= OnAnimationStart;
            anim.State.Event -= OnAnimationEvent;
        }
    }

    protected override void Start()
    {
        if (anim?.State != null)
        {
            // Subscribed before the first idle is set below, so that animation also gets its end
            // time from OnAnimationStart.
            anim.State.Start += OnAnimationStart;
            anim.State.Event += OnAnimationEvent;
        }
        if (shadow != null)
        {
            // Position and scale are read before the parent changes and written back after. As a
            // sibling of the fighter the shadow is not tilted by Stumble; Update keeps it under
            // the hip.
            var at = shadow.Transform.Position;
            var scale = shadow.Transform.LossyScale;
            shadow.SetParent(GameObject.Parent);
            shadow.Transform.Position = at;
            shadow.Transform.LocalScale = scale;
        }
        // A pause menu opened before the first frame (an ad paused the new scene) keeps its hold.
        if (!TimeHold.IsHeld)
            Time.TimeScale = 1;
        hatOn = true;
        ObserverCenter.GetInstance().AddObserver(BusMessages.OnInput, nameof(OnInputReceived), GameObject);
        TakeStats();
        anim?.State?.ClearTracks();
        anim?.State?.SetAnimation(0, IdleString(), true);
    }

    /// <summary>Range, reach, recovery, block chance and cooldowns from the equipped weapon and hat.</summary>
    public void TakeStats()
    {
        // Categories are read by position: 0 holds the weapon, 1 the hat. With nothing equipped
        // the fields keep the values they had.
        var categories = SetupManager.data?.itemCategories;
        weapon = categories is { Count: > 0 } ? categories[0].equippedItem : null;
        var hat = categories is { Count: > 1 } ? categories[1].equippedItem : null;
        if (weapon != null)
        {
            baseReach = weapon.reach;
            // Stat 0 of 10 gives a range of 2 units, and 50 gives 4.
            baseRange = (weapon.GetStat(0) - 10) / 20f + 2;
            // Each stat point takes 1.5 s off the cooldown: a stat of 40 leaves 100 - 60 = 40 s.
            lightningCooldown = 100 - 1.5f * weapon.GetStat(2);
            slowTimeCooldown = 100 - 1.5f * weapon.GetStat(3);
        }
        if (hat != null)
        {
            hatBlockChance = hat.GetStat(0);
            // Each point above 10 shortens recovery by 0.05 s from 0.7 s, so a stat of 20 gives
            // 0.2 s.
            baseRecovery = (hat.GetStat(1) - 10) / -20f + 0.7f;
        }
        // Comes last because it adds the cooldowns just computed to the current time.
        ResetProcTimes();
    }

    /// <summary>Both abilities start their cooldown now (the fight has really begun).</summary>
    public void ResetProcTimes()
    {
        lightningProcTime = Time.GameTime + lightningCooldown;
        slowTimeProcTime = Time.GameTime + slowTimeCooldown;
    }

    public bool HasLightning => WeaponStat(2) > 0;
    public bool HasSlowTime => WeaponStat(3) > 0;

    private int WeaponStat(int stat) => weapon?.GetStat(stat) ?? 0;

    private string IdleString() => ComboManager.instance?.GetIdleString() ?? "GeneralIdle";

    // Every body animation holds its last frame until the next one replaces it.
    private static void OnAnimationStart(TrackEntry entry)
    {
        if (entry.TrackIndex == 0)
            entry.EndTime = TrackEntry.Forever;
    }

    public void OnInputReceived(object? data)
    {
        if (data is not int inputSide)
            return;
        if ((Npcs?.isSurvival ?? false) && NpcManager.AnyTutorialUnplayed)
            return;
        if (state == States.Dead)
            return;
        // Tried before the state test, so a tap during recovery can still fire an ability although
        // a plain move would be dropped.
        if (CheckProcs())
            return;
        if (state is not (States.Idle or States.Running))
            return;
        // A tap handed out in the frame the pose hid the input would cut the pose short and leave the input hidden.
        if (blockState && InputManager.instance is { } input && !input.GameObject.ActiveSelf)
            return;
        // The input is back while a slow-time or block pose still plays, so this tap cuts the
        // pose. Its closing event will not come once the tracks are cleared, hence the clean-up
        // here.
        if (blockState)
        {
            blockState = false;
            ShowGear();
            Npcs?.ContinueAllNpcs();
        }
        moveQueue.Enqueue(inputSide);
    }

    /// <summary>Fires a ready ability; true when one fired (the tap is used up).</summary>
    public bool CheckProcs()
    {
        if (blockState)
            return false;
        float t = Time.GameTime;
        // Lightning goes first when both are ready; slow time then waits for a later tap, after
        // the pose.
        if (t > lightningProcTime && HasLightning)
        {
            ProcLightning();
            lightningProcTime = t + lightningCooldown;
            return true;
        }
        if (t > slowTimeProcTime && HasSlowTime)
        {
            ProcSlowTime();
            // Provisional: EndSlowTime sets it again, counting from the moment the effect ends.
            slowTimeProcTime = t + slowTimeCooldown;
            return true;
        }
        return false;
    }

    protected override void Update()
    {
        if (shadow != null && hip != null)
            shadow.Transform.Position = new Vector2(hip.Transform.Position.X, shadow.Transform.Position.Y);
        if (cameraTarget != null)
        {
            // Eases the camera offset from the last strike back to zero. The cap at 1 keeps a
            // frame longer than half a second from overshooting.
            float f = Math.Min(1, 2 * Time.DeltaTime);
            cameraTarget.Transform.LocalPosition -= cameraTarget.Transform.LocalPosition * f;
        }
        switch (state)
        {
            case States.Running:
                // Only a dash that will miss is exposed to enemies on the way.
                if (!willHit)
                    CheckIfGettingHit();
                // The check above may have changed the state, and only a fighter still running is
                // moved.
                if (state != States.Running)
                    break;
                X += runDistance * Time.DeltaTime / (float)moveTime;
                // Multiplying by side makes one test serve both directions: at side -1 with target
                // -3, X = -3.2 gives 0.2 and counts as arrived. X then snaps back to the target.
                if (side * (X - runTarget) >= 0)
                {
                    X = runTarget;
                    if (willHit)
                        Hit();
                    else
                        Miss();
                }
                break;
            case States.Recovering:
                if (Time.GameTime > recoverTime)
                    ChangeState(States.Idle);
                else
                    Stumble();
                CheckIfGettingHit();
                break;
            case States.Idle:
                // A waiting tap is served before enemies get their check for this frame.
                if (moveQueue.Count > 0)
                    Run(moveQueue.Dequeue());
                else
                    CheckIfGettingHit();
                break;
        }
    }

    /// <summary>A miss throws the fighter off balance: it lurches toward the empty air and rights itself.</summary>
    private void Stumble()
    {
        // Progress from 0 to 1 through the recovery. The sine makes the lean peak at 16 degrees
        // halfway and return to upright; zero recovery gives 1 and so practically no lean.
        float f = baseRecovery > 0 ? Math.Clamp(1 - (recoverTime - Time.GameTime) / baseRecovery, 0, 1) : 1;
        Transform.LocalRotation = -side * StumbleLean * MathF.Sin(MathF.PI * f);
    }

    /// <summary>
    /// Chooses target, landing point and outcome, then starts the dash. A triggered blinker must be
    /// answered by tapping away from it, any other triggered enemy by tapping toward it.
    /// </summary>
    public void Run(int runSide)
    {
        if (AudioManager.HasInstance)
            AudioManager.instance!.PlaySwing();
        if (runSide != side)
        {
            side = runSide;
            if (anim != null)
                anim.Flip = side == -1;
        }
        var npcs = Npcs;
        targetNpc = npcs?.GetFrontNpc(side);
        var other = npcs?.GetFrontNpc(-side);
        float x = X;

        if ((targetNpc != null && targetNpc.IsTriggered() && targetNpc.isBlinker) ||
            (other != null && other.IsTriggered() && !other.isBlinker))
        {
            // Struck the wrong way: the blinker stands behind, or the blocking brute was turned away from.
            if (!(targetNpc != null && targetNpc.IsTriggered() && targetNpc.isBlinker))
                targetNpc = other;
            // Recovering is entered before the enemy strikes, so that whatever state the blow
            // causes stands.
            ChangeState(States.Recovering);
            targetNpc!.Hit();
            return;
        }
        // The tap went away from a triggered blinker, the right answer, so the blinker behind
        // becomes the target.
        if (other != null && other.IsTriggered() && other.isBlinker)
            targetNpc = other;

        // A triggered target is struck at any distance with a token step of 0.1.
        if (targetNpc != null && targetNpc.IsTriggered())
        {
            runTarget = x + side * 0.1f;
            willHit = true;
            runDistance = runTarget - x;
            ChangeState(States.Running);
            return;
        }
        if (targetNpc != null)
        {
            float d = MathF.Abs(targetNpc.X - x);
            // With range 2 and reach 0.8, an enemy 2.8 away is struck and one 3 away is missed. A
            // marked enemy is struck however far it is.
            if (d > baseRange + baseReach && !targetNpc.marked)
            {
                runTarget = x + baseRange * side;
                willHit = false;
            }
            else
            {
                // Stops a reach short of the enemy: from 0 toward one at 2.5 with reach 0.8 the
                // dash ends at 1.7. An enemy already within reach gets the small step.
                runTarget = d < baseReach ? x + side * 0.1f : targetNpc.X - side * baseReach;
                willHit = true;
            }
        }
        else
        {
            runTarget = x + baseRange * side;
            willHit = false;
        }
        runDistance = runTarget - x;
        // Must follow the choices above, since ChangeState reads willHit and targetNpc.
        ChangeState(States.Running);
        if (willHit)
            targetNpc!.Stop();
    }

    public void CheckIfGettingHit()
    {
        var npcs = Npcs;
        if (npcs == null)
            return;
        float x = X;
        var r = npcs.GetFrontNpc(1);
        // One enemy at most tries per call, the right side first.
        if (r != null && r.X - x < npcRange)
        {
            r.TryHit();
            return;
        }
        var l = npcs.GetFrontNpc(-1);
        if (l != null && x - l.X < npcRange)
            l.TryHit();
    }

    public void ChangeState(States newState)
    {
        // Undoes the 1.2 speed of a strike; done before the Dead test so it applies even then.
        SetAnimationTimeScale(1);
        if (state == States.Dead)
            return;
        if (newState != States.Recovering)
            Transform.LocalRotation = 0;
        switch (newState)
        {
            case States.Running:
                // The enemy's reaction starts at 0.03 s, shortly before the 0.05 s dash lands.
                if (willHit && targetNpc != null)
                    targetNpc.Invoke(nameof(Npc.PlayGotHitAnimation), 0.03f);
                SetAnimationTimeScale(1.2f);
                var s = anim?.State;
                s?.ClearTracks();
                var combo = ComboManager.instance;
                // Advances the combo, so it is called once per strike and ahead of
                // GetMovementType, which describes the attack just handed out.
                s?.SetAnimation(0, combo?.GetHitString() ?? "FistAttack0_0", false);
                s?.AddAnimation(0, IdleString(), true, 0.8f);
                if (cameraTarget != null)
                {
                    int movement = combo?.GetMovementType() ?? 0;
                    // Pushes the camera target along the attack's direction class: one unit
                    // vertically, or one or two units toward the struck side. Update eases it
                    // back.
                    cameraTarget.Transform.LocalPosition = movement switch
                    {
                        1 => new Vector2(0, 1),
                        2 => new Vector2(0, -1),
                        _ => new Vector2(side * (PresentationRandom.Range(-1, 1) + 2), 0),
                    };
                }
                break;
            case States.Dead:
                moveQueue.Clear();
                break;
            case States.Recovering:
                recoverTime = Time.GameTime + baseRecovery;
                // Taps queued during the missed dash are forfeited.
                moveQueue.Clear();
                break;
        }
        state = newState;
    }

    private void SetAnimationTimeScale(float scale)
    {
        if (anim?.State != null)
            anim.State.TimeScale = scale;
    }

    public void Hit()
    {
        if (AudioManager.HasInstance)
            AudioManager.instance!.playHitSound();
        if (targetNpc != null)
        {
            targetNpc.ProcHitEffect();
            targetNpc.GotHit();
            // Tested after GotHit, so only a strike that kills holds the game.
            if (targetNpc.state == Npc.States.Dead)
                GameObject.World.HoldGameTime(KillHitStop);
        }
        ChangeState(States.Idle);
        // A landed blow is felt: a light kick of the view on every strike.
        Camera.Main?.Shake(1);
    }

    public void Miss()
    {
        Camera.Main?.Shake(1);
        ChangeState(States.Recovering);
    }

    public void GotHit(int hitSide, Npc? npc)
    {
        if (state == States.Dead)
            return;
        side = hitSide;
        if (anim != null)
            anim.Flip = side == -1;
        // Same codes as ComboManager.GetGotHitString: 0 by default, 1 blinker, 2 brute.
        int kind = npc == null ? 0 : npc.isBlinker ? 1 : npc.isBrute ? 2 : 0;
        // With the hat gone the test stops at hatOn and draws no random number.
        if (hatOn && GameRandom.Range(0, 100) <= hatBlockChance)
        {
            anim?.State?.SetAnimation(0, ComboManager.instance?.GetGotHitString(true, kind) ?? "GotHitSide0", false);
            ProcBlock(npc);
            dresser?.DropItems();
            return;
        }
        SetAnimationTimeScale(1);
        EndSlowTime();
        Time.TimeScale = 1;
        // Set before Die, which posts the death message, so that listeners can already read the
        // killer.
        killedBy = npc?.kind ?? Presentation.EnemyKind.Thug;
        anim?.State?.SetAnimation(0, ComboManager.instance?.GetGotHitString(true, kind) ?? "GotHitSide0", false);
        Camera.Main?.Shake(0);
        Die();
    }

    public void Die()
    {
        Time.TimeScale = 1;
        if (AudioManager.HasInstance)
            AudioManager.instance!.playGotHitSound();
        blood?.Play();
        Invoke(nameof(DropItems), 0.1f);
        ObserverCenter.GetInstance().PostMessage(BusMessages.OnPlayerKilled, 0);
        ChangeState(States.Dead);
    }

    public void DropItems() => dresser?.DropItems();

    /// <summary>Enemies stand still while the fighter dashes toward a strike, and once it is dead.</summary>
    public bool NpcStopCheck() => state == States.Dead || (state == States.Running && willHit);

    /// <summary>
    /// Common opening of all three poses. Whatever ends a pose has to undo this: clear blockState,
    /// show the input and gear, and let the enemies go on.
    /// </summary>
    private void StartAbilityPose(string pose)
    {
        blockState = true;
        // A move queued before the pose would replace it on the next frame, and its events would never come.
        moveQueue.Clear();
        SetInputShown(false);
        dresser?.SetHatVisible(false);
        dresser?.SetWeaponVisible(false);
        anim?.State?.ClearTracks();
        anim?.State?.SetAnimation(0, pose, true);
        Npcs?.StopAllNpcs();
    }

    private static void SetInputShown(bool shown) => InputManager.instance?.GameObject.SetActive(shown);

    private void ShowGear()
    {
        if (hatOn)
            dresser?.SetHatVisible(true);
        dresser?.SetWeaponVisible(true);
    }

    private static FadeManager Fader => FadeManager.GetInstance();

    public void ProcLightning()
    {
        StartAbilityPose("LightningGod");
        if (AudioManager.HasInstance)
            AudioManager.instance!.playLightning();
        if (!timeSlowed)
            Fader.FadeIn(1, 0.4f);
    }

    public void ProcSlowTime()
    {
        // Off and on again, so that an effect still active from last time restarts.
        slowTimeEffect?.SetActive(false);
        slowTimeEffect?.SetActive(true);
        StartAbilityPose("StopTime");
        if (AudioManager.HasInstance)
            AudioManager.instance!.startSlow();
        Fader.FadeIn(1, 0.4f);
        timeSlowed = true;
    }

    public void ProcBlock(Npc? npc)
    {
        blockEffect?.SetActive(false);
        // Drops the blocked enemy's pending delayed calls, so none goes off during the pose.
        npc?.CancelInvoke();
        blockedNpc = npc;
        if (AudioManager.HasInstance)
            AudioManager.instance!.playBlock();
        StartAbilityPose("Block");
        hatOn = false;
        if (!timeSlowed)
            Fader.FadeIn(1, 0.4f);
    }

    /// <summary>
    /// The events drive the poses: payload 1 marks the moment of effect, any other value the end of
    /// the pose.
    /// </summary>
    private void OnAnimationEvent(TrackEntry entry, AnimationEvent e)
    {
        switch (e.Name)
        {
            case "lightningStrike":
                LightningStrikeEvent(e.Int);
                break;
            case "stopTime":
                StopTimeEvent(e.Int);
                break;
            case "block":
                BlockEvent(e.Int);
                break;
        }
    }

    private void LightningStrikeEvent(int payload)
    {
        if (payload == 1)
        {
            lightningEffect?.SetActive(true);
            Npcs?.StructLightning(head);
            Camera.Main?.Shake(0);
            if (!timeSlowed)
                Fader.FadeOut(0.5f);
            return;
        }
        lightningEffect?.SetActive(false);
        // Input returns only with the closing event, so a tap cannot cut lightning short.
        SetInputShown(true);
        anim?.State?.SetAnimation(0, IdleString(), true);
        ShowGear();
        Npcs?.ContinueAllNpcs();
        blockState = false;
    }

    private void StopTimeEvent(int payload)
    {
        if (payload == 1)
        {
            Time.TimeScale = SlowTimeScale;
            slowTimeProccedTime = Time.GameTime;
            // Slow time outlasts its pose: the closing event frees the fighter, and this delayed
            // call ends the effect.
            Invoke(nameof(EndSlowTime), SlowTimeSeconds);
            SetInputShown(true);
            return;
        }
        anim?.State?.SetAnimation(0, IdleString(), true);
        Npcs?.ContinueAllNpcs();
        blockState = false;
        ShowGear();
    }

    private void BlockEvent(int payload)
    {
        if (payload == 1)
        {
            blockEffect?.SetActive(true);
            Camera.Main?.Shake(0);
            // The enemy remembered by ProcBlock takes the counterblow.
            blockedNpc?.LightningStruct(true);
            if (AudioManager.HasInstance)
                AudioManager.instance!.playLightning();
            dresser?.DropHat();
            SetInputShown(true);
            if (!timeSlowed)
                Fader.FadeOut(0.5f);
            return;
        }
        anim?.State?.SetAnimation(0, IdleString(), true);
        Npcs?.ContinueAllNpcs();
        // Only the weapon comes back, as the hat was dropped at the strike.
        dresser?.SetWeaponVisible(true);
        blockState = false;
    }

    public void EndSlowTime()
    {
        // The cooldown counts from the end of the effect. GotHit calls this on a fatal blow too,
        // even with no slow time running, so the sound and fade steps below check first.
        slowTimeProcTime = Time.GameTime + slowTimeCooldown;
        if (AudioManager.HasInstance && AudioManager.instance!.isSlowOn)
            AudioManager.instance.endSlow();
        Time.TimeScale = 1;
        if (timeSlowed)
            Fader.FadeOut(1);
        timeSlowed = false;
        slowTimeProccedTime = 0;
    }
}
