/*
 * Turns hand-written poses into named animation clips, handed out by All as one lazy sequence.
 * Poses grow from Stand, or from Stance, which lowers Stand into a crouch and is the base of the
 * fighting guards. The group methods derive key poses by chaining calls on a shared pose, and
 * Breathing, Strike and Run lay such poses out in time for clips that follow a common pattern. The
 * chains restart from the same pose object many times, so they rely on the Pose methods leaving
 * their receiver unchanged. Clip.Key, by contrast, must add to the clip it is called on, because
 * some calls discard its result.
 */
namespace Halvorin.Authoring;

/// <summary>
/// Every animation of the fighters, written as poses. Attacks follow one rhythm: a short coil (anticipation) that is
/// over by the time the dash ends (0.05 s), a snap into the strike, an overshooting follow-through, a held beat, and
/// an eased return to guard well before 0.8 s, when the idle takes over.
/// </summary>
public static class Moves
{
    /// <summary>
    /// Root of the pose chains. Static fields are initialised in textual order and the guards below
    /// reach this one through Stance, so it has to stay above them; moved below, it would still be
    /// unset when they are built.
    /// </summary>
    private static readonly Pose Stand = new();

    /// <summary>
    /// The crouch is given as a positive depth and negated here, so Stance() moves by (-0.02,
    /// -0.07) and a larger value stands lower. The front foot takes a positive offset and the back
    /// foot a negative one. The toe angle is only a starting value that a later "with" replaces, as
    /// the cross does with 35.
    /// </summary>
    private static Pose Stance(float crouch = 0.07f, float front = 0.23f, float back = -0.22f) =>
        Stand.Move(-0.02f, -crouch).Feet(front, back) with { ToeL = 10 };

    // Guards of the five weapon types.
    public static readonly Pose FistGuard = Stance().Body(82, 86).RightArm(-40, 62, 62).LeftArm(-62, 72, 72);
    /// <summary>
    /// Angles are absolute degrees, not relative to the parent limb: 0 points ahead, 90 up and -90
    /// down, as the jab (-4, 0, 0) and the fist to the sky (92, 94, 95) show. Each arm lists upper
    /// arm, forearm, then the hand with its weapon, so -115 here holds the blade downward. In Body,
    /// 90 is upright, less leans forward and more leans back.
    /// </summary>
    public static readonly Pose DaggerGuard = Stance(0.12f, 0.27f, -0.25f).Body(74, 80).RightArm(-30, 35, -115).LeftArm(-75, 45, -105);
    /// <summary>
    /// Both hands hold one weapon here, so the third angles of the two arms nearly agree (48 and
    /// 46). The sword poses keep them within three degrees of each other and the axe and polearm
    /// poses within two; change one arm and the other has to follow, or the hands stop agreeing on
    /// where the weapon points.
    /// </summary>
    public static readonly Pose SwordGuard = Stance().Body(84, 88).RightArm(-62, 8, 48).LeftArm(-58, 14, 46);
    public static readonly Pose AxeGuard = Stance(0.09f, 0.25f, -0.24f).Body(86, 88).RightArm(-72, 22, 72).LeftArm(-78, -2, 70);
    public static readonly Pose PolearmGuard = Stance(0.09f, 0.27f, -0.27f).Body(84, 86).RightArm(-85, -10, 8).LeftArm(-32, -6, 8);

    /// <summary>
    /// Yields 7 idles, 24 attacks, 7 reactions, 8 enemy clips and 3 abilities, then one clip per
    /// victory id and 2 defeat poses: 51 plus the number of ids. Nothing is built until the result
    /// is enumerated, and enumerating it again builds new clips and reads victoryPoses again. A
    /// null victoryPoses therefore throws only once the first 49 clips have been handed out.
    /// </summary>
    public static IEnumerable<Clip> All(IEnumerable<string> victoryPoses)
    {
        foreach (var clip in Idles())
            yield return clip;
        // The fist attacks are built twice, as "FistAttack0_0" and so on and, with an empty type,
        // as "Attack0_0", which matches the "Idle0" made for empty-typed weapons.
        foreach (var clip in Fist().Concat(Fist("")).Concat(Dagger()).Concat(Sword()).Concat(Axe()).Concat(Polearm()))
            yield return clip;
        foreach (var clip in Reactions())
            yield return clip;
        foreach (var clip in Enemies())
            yield return clip;
        foreach (var clip in Abilities())
            yield return clip;
        foreach (var clip in Poses(victoryPoses))
            yield return clip;
    }

    /// <summary>
    /// Builds a loop of one breath: guard, inhale at half the period, guard again. The first and
    /// last keys are the same pose, so the clip can repeat without a jump. FistIdle0 with a period
    /// of 1.5 reaches the inhale at 0.75 s.
    /// </summary>
    private static Clip Breathing(string name, Pose guard, float period, float depth)
    {
        // Depth is passed as a positive number and negated, like the crouch in Stance. Torso and
        // head turn in opposite directions, which keeps the head from rocking along with the
        // chest.
        var inhale = guard.Nudge(torso: -1.5f, head: 2, arms: 3, hipY: -depth);
        return new Clip(name)
            .Key(0, guard)
            .Key(period * 0.5f, inhale)
            .Key(period, guard);
    }

    private static IEnumerable<Clip> Idles()
    {
        yield return Breathing("FistIdle0", FistGuard, 1.5f, 0.018f);
        yield return Breathing("DaggerIdle0", DaggerGuard, 1.3f, 0.015f);
        yield return Breathing("SwordIdle0", SwordGuard, 1.7f, 0.016f);
        yield return Breathing("AxeIdle0", AxeGuard, 1.9f, 0.022f);
        yield return Breathing("PolearmIdle0", PolearmGuard, 1.8f, 0.016f);
        // Empty-typed weapons ("Idle0") stand as a fist fighter.
        yield return Breathing("Idle0", FistGuard, 1.5f, 0.018f);
        // Built from Stand rather than a guard, with the arms hanging near -90. It is keyed by
        // hand because its nudge differs from the one in Breathing: the torso tips back by 1.5
        // instead of forward, and the head goes the other way. It still ends on its opening pose
        // so that it loops.
        var relaxed = Stand.Move(0, -0.02f).Feet(0.16f, -0.14f).Body(90, 92).RightArm(-100, -80, -75).LeftArm(-78, -66, -60);
        yield return new Clip("GeneralIdle")
            .Key(0, relaxed)
            .Key(1.1f, relaxed.Nudge(torso: 1.5f, head: -3, arms: 4, hipY: -0.02f))
            .Key(2.2f, relaxed);
    }

    /// <summary>Anticipation, strike, follow-through, hold, return.</summary>
    private static Clip Strike(string name, Pose guard, Pose coil, Pose strike, Pose follow, float coilAt = 0.045f, float strikeAt = 0.1f, float returnAt = 0.56f, Pose? mid = null)
    {
        // With the default times the keys fall at 0, 0.045, 0.1, 0.2, 0.3 and 0.56 s. The ease is
        // named on the key that starts a segment, so "snap" on the coil shapes the move into the
        // strike. Callers must keep coilAt below strikeAt and returnAt above strikeAt + 0.2, or
        // the keys no longer run in time order.
        var clip = new Clip(name).Key(0, guard, "out").Key(coilAt, coil, "snap");
        // The optional pose halfway between coil and strike (0.0725 s by default) steers wide
        // swings. In SwordAttack0_1 the right hand turns from -165 to 98, which is 263 degrees;
        // the mid value of -40 splits that into 125 and 138. Both are under half a turn, so the
        // blade passes low in front even if rotation takes the shorter way round.
        if (mid != null)
            clip.Key((coilAt + strikeAt) / 2, mid, "linear");
        // Follow-through and hold are timed from strikeAt, so a later strike shifts both while
        // returnAt stays where the caller put it. The hold is the follow-through nudged slightly,
        // which keeps the body drifting instead of freezing. The closing guard is the opening
        // pose, so attacks and idles of the same weapon join up.
        return clip
            .Key(strikeAt, strike, "out")
            .Key(strikeAt + 0.1f, follow, "linear")
            .Key(strikeAt + 0.2f, follow.Nudge(torso: 1, arms: -2, hipY: 0.01f), "inOut")
            .Key(returnAt, guard);
    }

    /// <summary>
    /// The type is only a name prefix; the poses are the same for each value. An empty string gives
    /// plain "Attack0_0" to "Attack0_3".
    /// </summary>
    private static IEnumerable<Clip> Fist(string type = "Fist")
    {
        // Each pose restarts from the guard, so a limb that is not mentioned returns to its guard
        // angles instead of keeping those of the previous key. That is why follow-through poses
        // repeat the Feet values of their strike: without them the feet would slide back to the
        // guard during the hold.
        var g = FistGuard;
        // Jab: lead hand straight out, weight onto the front foot.
        yield return Strike(type + "Attack0_0", g,
            g.Move(-0.03f, 0).RightArm(-62, 85, 85).Body(86, 88),
            g.Move(0.1f, -0.01f).Feet(0.3f, -0.2f).RightArm(-4, 0, 0).Body(76, 84),
            g.Move(0.12f, -0.02f).Feet(0.3f, -0.2f).RightArm(2, 6, 6).Body(74, 82));
        // Cross: rear hand, hip turns through, rear heel up.
        yield return Strike(type + "Attack0_1", g,
            g.Move(-0.04f, 0.01f).LeftArm(-75, 90, 90).Body(88, 90),
            (g.Move(0.14f, -0.02f).Feet(0.32f, -0.16f) with { ToeL = 35 }).LeftArm(-2, 2, 2).RightArm(-50, 80, 80).Body(72, 82),
            (g.Move(0.16f, -0.03f).Feet(0.32f, -0.16f) with { ToeL = 35 }).LeftArm(4, 8, 8).RightArm(-52, 84, 84).Body(70, 80));
        // Uppercut: dip, then drive up through the legs.
        yield return Strike(type + "Attack0_2", g,
            g.Move(0.02f, -0.08f).RightArm(-75, -25, -20).Body(78, 82),
            (g.Move(0.08f, 0.06f).Feet(0.28f, -0.2f) with { ToeR = 20 }).RightArm(25, 88, 92).Body(100, 104),
            (g.Move(0.09f, 0.07f).Feet(0.28f, -0.2f) with { ToeR = 25 }).RightArm(38, 104, 104).Body(103, 110));
        // Hammer fist: both fists up, crash down.
        yield return Strike(type + "Attack0_3", g,
            g.Move(-0.02f, 0.03f).RightArm(115, 120, 110).LeftArm(105, 125, 115).Body(98, 100),
            g.Move(0.12f, -0.16f).Feet(0.32f, -0.22f).RightArm(-35, -62, -75).LeftArm(-42, -70, -80).Body(60, 50),
            g.Move(0.13f, -0.2f).Feet(0.32f, -0.22f).RightArm(-45, -78, -85).LeftArm(-50, -82, -88).Body(55, 45),
            mid: g.Move(0.06f, -0.05f).RightArm(40, 30, 20).LeftArm(35, 25, 15).Body(80, 75));
    }

    private static IEnumerable<Clip> Dagger()
    {
        // The third arm angle aims the blade separately from the arm. In the downward stab the
        // coil raises the forearm to 125 while the blade stays at -80, and the strike brings the
        // forearm to -50 with the blade at -85, so the point faces down all the way.
        var g = DaggerGuard;
        // Rising slash from low behind the hip.
        yield return Strike("DaggerAttack0_0", g,
            g.Move(-0.02f, -0.05f).RightArm(-95, -80, -160).Body(70, 76),
            g.Move(0.1f, 0.03f).Feet(0.32f, -0.2f).RightArm(35, 75, 65).Body(96, 98),
            g.Move(0.11f, 0.04f).Feet(0.32f, -0.2f).RightArm(50, 95, 95).Body(100, 102),
            mid: g.Move(0.05f, -0.02f).RightArm(-40, -10, -60).Body(84, 88));
        // Downward stab: arm high, blade down, drop the weight onto it.
        yield return Strike("DaggerAttack0_1", g,
            g.Move(-0.02f, 0.04f).RightArm(95, 125, -80).Body(92, 96),
            g.Move(0.13f, -0.15f).Feet(0.34f, -0.22f).RightArm(-35, -50, -85).Body(62, 60),
            g.Move(0.14f, -0.18f).Feet(0.34f, -0.22f).RightArm(-42, -62, -92).Body(58, 56));
        // Backhand slash with the rear blade.
        yield return Strike("DaggerAttack0_2", g,
            g.Move(-0.04f, 0).LeftArm(-140, -120, -170).RightArm(-20, 60, -110).Body(88, 90),
            g.Move(0.12f, -0.03f).Feet(0.33f, -0.18f).LeftArm(-8, 0, -15).RightArm(-55, 20, -130).Body(72, 80),
            g.Move(0.13f, -0.04f).Feet(0.33f, -0.18f).LeftArm(4, 10, 5).RightArm(-58, 15, -135).Body(70, 78));
        // Both blades down together.
        yield return Strike("DaggerAttack0_3", g,
            g.Move(-0.03f, 0.05f).RightArm(100, 130, -70).LeftArm(90, 125, -75).Body(96, 100),
            g.Move(0.14f, -0.18f).Feet(0.35f, -0.24f).RightArm(-30, -50, -85).LeftArm(-40, -55, -88).Body(58, 54),
            g.Move(0.15f, -0.21f).Feet(0.35f, -0.24f).RightArm(-38, -60, -95).LeftArm(-46, -64, -96).Body(55, 50));
    }

    private static IEnumerable<Clip> Sword()
    {
        // Swings that start above the head use positive coil angles and cuts from below use
        // negative ones. The lunging cut mixes them: the upper arm goes from -170 through -95 to
        // -8, passing below, while the blade goes from 135 through 60 to -8, passing over the top.
        // Its mid pose keeps the two paths in step.
        var g = SwordGuard;
        // Overhead cut: the blade passes over the head and drops through the target.
        yield return Strike("SwordAttack0_0", g,
            g.Move(-0.03f, 0.02f).RightArm(120, 125, 150).LeftArm(115, 122, 148).Body(96, 98),
            g.Move(0.13f, -0.13f).Feet(0.36f, -0.22f).RightArm(-22, -30, -42).LeftArm(-28, -25, -44).Body(70, 78),
            g.Move(0.14f, -0.16f).Feet(0.36f, -0.22f).RightArm(-38, -48, -72).LeftArm(-42, -44, -74).Body(64, 72),
            mid: g.Move(0.05f, -0.04f).RightArm(60, 55, 60).LeftArm(55, 50, 58).Body(84, 88));
        // Rising cut from low behind.
        yield return Strike("SwordAttack0_1", g,
            g.Move(-0.02f, -0.06f).RightArm(-112, -130, -165).LeftArm(-105, -126, -163).Body(78, 82),
            g.Move(0.1f, 0.03f).Feet(0.32f, -0.2f).RightArm(30, 58, 98).LeftArm(22, 52, 96).Body(96, 100),
            g.Move(0.11f, 0.04f).Feet(0.32f, -0.2f).RightArm(44, 76, 120).LeftArm(36, 70, 118).Body(100, 104),
            mid: g.Move(0.05f, -0.04f).RightArm(-60, -40, -40).LeftArm(-58, -38, -42).Body(86, 90));
        // Stepping diagonal rise.
        yield return Strike("SwordAttack0_2", g,
            g.Move(-0.04f, -0.03f).RightArm(-70, -110, -65).LeftArm(-66, -100, -66).Body(80, 84),
            g.Move(0.16f, -0.02f).Feet(0.4f, -0.18f).RightArm(12, 30, 62).LeftArm(6, 28, 60).Body(84, 88),
            g.Move(0.17f, -0.02f).Feet(0.4f, -0.18f).RightArm(22, 44, 84).LeftArm(16, 40, 82).Body(86, 90));
        // Lunging cut: from high behind, forward through the line.
        yield return Strike("SwordAttack0_3", g,
            g.Move(-0.05f, 0).RightArm(-170, -140, 135).LeftArm(-160, -135, 132).Body(90, 92),
            g.Move(0.2f, -0.12f).Feet(0.46f, -0.22f).RightArm(-8, 0, -8).LeftArm(-14, 4, -10).Body(72, 82),
            g.Move(0.21f, -0.14f).Feet(0.46f, -0.22f).RightArm(-14, -8, -30).LeftArm(-20, -4, -32).Body(70, 80),
            mid: g.Move(0.08f, -0.05f).RightArm(-95, -60, 60).LeftArm(-92, -58, 58).Body(80, 86));
    }

    private static IEnumerable<Clip> Axe()
    {
        // The axe overrides the default times in all four attacks, which puts the keys at 0, 0.05,
        // 0.11, 0.21, 0.31 and 0.62 s and a mid pose at 0.08 s. The return then takes 0.31 s
        // instead of 0.26 s. A new axe attack needs the same three arguments to keep this pace.
        // The hop also passes foot heights, which are halved in the follow-through and reach the
        // ground only on the way back to guard.
        var g = AxeGuard;
        // Overhead chop: big wind-up behind the head, the whole body folds into it.
        yield return Strike("AxeAttack0_0", g,
            g.Move(-0.05f, 0.02f).RightArm(135, 145, 170).LeftArm(128, 140, 168).Body(102, 104),
            g.Move(0.13f, -0.16f).Feet(0.36f, -0.24f).RightArm(-24, -40, -48).LeftArm(-31, -36, -50).Body(62, 64),
            g.Move(0.14f, -0.19f).Feet(0.36f, -0.24f).RightArm(-34, -54, -68).LeftArm(-40, -50, -70).Body(57, 60),
            coilAt: 0.05f, strikeAt: 0.11f, returnAt: 0.62f,
            mid: g.Move(0.05f, -0.05f).RightArm(65, 60, 70).LeftArm(60, 55, 68).Body(84, 86));
        // Rising swing from the ground up.
        yield return Strike("AxeAttack0_1", g,
            g.Move(-0.03f, -0.1f).RightArm(-118, -140, -172).LeftArm(-112, -136, -170).Body(74, 78),
            g.Move(0.1f, 0.03f).Feet(0.32f, -0.22f).RightArm(38, 78, 108).LeftArm(30, 72, 106).Body(100, 104),
            g.Move(0.11f, 0.04f).Feet(0.32f, -0.22f).RightArm(52, 96, 132).LeftArm(44, 90, 130).Body(104, 108),
            coilAt: 0.05f, strikeAt: 0.11f, returnAt: 0.62f,
            mid: g.Move(0.04f, -0.06f).RightArm(-60, -40, -30).LeftArm(-58, -38, -32).Body(86, 90));
        // Cleave through the middle.
        yield return Strike("AxeAttack0_2", g,
            g.Move(-0.06f, -0.02f).RightArm(-165, -150, 160).LeftArm(-158, -146, 158).Body(94, 94),
            g.Move(0.17f, -0.1f).Feet(0.42f, -0.22f).RightArm(-18, -6, 8).LeftArm(-24, -2, 6).Body(74, 80),
            g.Move(0.18f, -0.12f).Feet(0.42f, -0.22f).RightArm(-24, -16, -18).LeftArm(-30, -12, -20).Body(70, 78),
            coilAt: 0.05f, strikeAt: 0.11f, returnAt: 0.62f,
            mid: g.Move(0.06f, -0.05f).RightArm(-100, -70, 80).LeftArm(-96, -68, 78).Body(84, 88));
        // Hop and hack upward.
        yield return Strike("AxeAttack0_3", g,
            g.Move(0, -0.14f).RightArm(-100, -140, -165).LeftArm(-96, -138, -166).Body(76, 80),
            g.Move(0.12f, 0.12f).Feet(0.3f, -0.18f, 0.08f, 0.1f).RightArm(60, 90, 100).LeftArm(52, 86, 98).Body(98, 100),
            g.Move(0.13f, 0.1f).Feet(0.3f, -0.18f, 0.04f, 0.05f).RightArm(72, 104, 118).LeftArm(64, 100, 116).Body(100, 102),
            coilAt: 0.05f, strikeAt: 0.11f, returnAt: 0.62f,
            mid: g.Move(0.06f, 0).RightArm(-30, 0, 0).LeftArm(-32, -2, -2).Body(88, 90));
    }

    private static IEnumerable<Clip> Polearm()
    {
        // The hands sit apart on the shaft, so the upper arm and forearm angles differ widely
        // between the arms while the third angles agree. In the thrusts the shaft hardly turns (6,
        // 3, 0 in the first one); the reach comes from moving the body 0.2 ahead and the front
        // foot to 0.46.
        var g = PolearmGuard;
        // Thrust: draw back, drive the point along the line.
        yield return Strike("PolearmAttack0_0", g,
            g.Move(-0.07f, 0).RightArm(-110, -55, 6).LeftArm(-60, -20, 6).Body(88, 88),
            g.Move(0.2f, -0.04f).Feet(0.46f, -0.24f).RightArm(-22, 0, 3).LeftArm(-4, 2, 3).Body(74, 82),
            g.Move(0.22f, -0.05f).Feet(0.46f, -0.24f).RightArm(-18, 4, 0).LeftArm(0, 4, 0).Body(72, 80));
        // Low thrust at the legs.
        yield return Strike("PolearmAttack0_1", g,
            g.Move(-0.05f, -0.03f).RightArm(-115, -60, -6).LeftArm(-62, -26, -6).Body(84, 86),
            g.Move(0.2f, -0.15f).Feet(0.46f, -0.26f).RightArm(-30, -14, -14).LeftArm(-14, -12, -14).Body(68, 74),
            g.Move(0.22f, -0.17f).Feet(0.46f, -0.26f).RightArm(-28, -12, -18).LeftArm(-12, -10, -18).Body(66, 72));
        // Overhead slam: the shaft comes over and down.
        yield return Strike("PolearmAttack0_2", g,
            g.Move(-0.03f, 0.03f).RightArm(100, 110, 118).LeftArm(120, 125, 116).Body(98, 100),
            g.Move(0.14f, -0.16f).Feet(0.38f, -0.24f).RightArm(-40, -30, -20).LeftArm(-20, -18, -22).Body(64, 70),
            g.Move(0.15f, -0.19f).Feet(0.38f, -0.24f).RightArm(-46, -40, -30).LeftArm(-26, -26, -32).Body(60, 66),
            mid: g.Move(0.05f, -0.04f).RightArm(30, 40, 50).LeftArm(50, 52, 48).Body(84, 86));
        // Rising sweep.
        yield return Strike("PolearmAttack0_3", g,
            g.Move(-0.03f, -0.06f).RightArm(-100, -55, -16).LeftArm(-62, -30, -18).Body(80, 84),
            g.Move(0.1f, 0.03f).Feet(0.34f, -0.22f).RightArm(-40, 20, 62).LeftArm(10, 50, 60).Body(98, 100),
            g.Move(0.11f, 0.04f).Feet(0.34f, -0.22f).RightArm(-30, 35, 78).LeftArm(20, 62, 76).Body(102, 104));
    }

    // Falls rotate the whole body about the feet ("Spin"): positive falls backward, negative forward.
    // Lying poses keep the legs long and lift the body by its thickness so the back (or chest) rests on the ground.
    private static Pose LyingBack(float twist = 0)
    {
        // Starts from Stand rather than a guard because a crouch would leave the legs bent. The
        // twist is added to the torso only, so LyingBack(10) has the torso at 100 and the head
        // still at 95. The offset of 0.11 is what lifts the body once Spin has turned it, since
        // the sideways axis then points up.
        var pose = Stand.Move(0.11f, 0.0f).Feet(0.14f, 0.04f, 0, 0.02f).Body(90 + twist, 95).RightArm(80, 88, 92).LeftArm(70, 82, 88);
        // Spin is set to 88, just short of flat, and falls build up to it: GotHitSide0 goes
        // through 20 and 70 first.
        return pose with { Spin = 88 };
    }

    private static Pose LyingFront()
    {
        // Counterpart of LyingBack: the offset changes sign together with Spin, so the lift still
        // points away from the ground. Flipping only one of them would push the body below the
        // floor line.
        var pose = Stand.Move(-0.1f, 0.0f).Feet(-0.02f, -0.12f, 0, 0.03f).Body(90, 88).RightArm(88, 92, 95).LeftArm(92, 98, 100);
        return pose with { Spin = -86 };
    }

    /// <summary>
    /// The seven falls share a closing pattern: an impact key with ScaleY just under 1 squashes the
    /// body, then the same lying pose at normal scale follows at 0.85 s. Where a twist is used,
    /// both keys need the same value, or the body would turn while settling.
    /// </summary>
    private static IEnumerable<Clip> Reactions()
    {
        // The falls start from the fist guard whatever weapon is held. A key that sets no arms,
        // such as the one at 0.56 s in GotHitSide2, takes them from this guard and not from the
        // key before it.
        var g = FistGuard;
        // Side: knocked straight back off the feet.
        yield return new Clip("GotHitSide0")
            .Key(0, g, "snap")
            .Key(0.06f, g.Move(-0.12f, 0.02f).Body(112, 128).RightArm(20, 45, 50).LeftArm(40, 70, 80), "out")
            .Key(0.22f, g.Move(-0.26f, -0.04f).Feet(0.12f, -0.3f, 0.08f, 0).Body(120, 130).RightArm(45, 75, 80).LeftArm(60, 95, 100) with { Spin = 20 }, "in")
            .Key(0.5f, g.Move(-0.2f, -0.2f).Feet(0.2f, -0.1f, 0.15f, 0.05f).Body(110, 125).RightArm(60, 90, 90).LeftArm(80, 120, 120) with { Spin = 70 }, "in")
            .Key(0.62f, LyingBack() with { ScaleY = 0.94f }, "out")
            .Key(0.85f, LyingBack());
        // Side: folded over the blow, down to the knees, onto the face.
        yield return new Clip("GotHitSide1")
            .Key(0, g, "snap")
            .Key(0.06f, g.Move(-0.08f, -0.04f).Body(45, 25).RightArm(-70, -20, -10).LeftArm(-60, -10, 0), "out")
            .Key(0.3f, g.Move(-0.1f, -0.3f).Feet(0.2f, -0.3f).Body(40, 20).RightArm(-80, -40, -30).LeftArm(-70, -30, -20), "in")
            .Key(0.5f, g.Move(0.02f, -0.48f).Feet(0.25f, -0.35f).Body(55, 30).RightArm(-60, -10, 0).LeftArm(-50, 0, 10) with { Spin = -30 }, "in")
            .Key(0.66f, LyingFront() with { ScaleY = 0.95f }, "out")
            .Key(0.85f, LyingFront());
        // Side: spun by the blow, two stumbling steps, backward fall.
        yield return new Clip("GotHitSide2")
            .Key(0, g, "snap")
            .Key(0.06f, g.Move(-0.1f, 0).Body(118, 140).RightArm(60, 100, 110).LeftArm(-150, -120, -110), "out")
            .Key(0.2f, g.Move(-0.2f, -0.06f).Feet(-0.05f, -0.3f, 0.12f, 0).Body(105, 120).RightArm(80, 120, 130).LeftArm(-170, -140, -130), "linear")
            .Key(0.34f, g.Move(-0.3f, -0.08f).Feet(-0.2f, -0.45f, 0, 0.12f).Body(115, 135).RightArm(90, 130, 140).LeftArm(-160, -130, -120) with { Spin = 30 }, "in")
            .Key(0.56f, g.Move(-0.25f, -0.22f).Feet(0.1f, -0.2f, 0.1f, 0.1f).Body(100, 120) with { Spin = 80 }, "out")
            .Key(0.66f, LyingBack(10) with { ScaleY = 0.94f }, "out")
            .Key(0.85f, LyingBack(10));
        // Up: launched off the ground, over onto the back.
        yield return new Clip("GotHitUp0")
            .Key(0, g, "snap")
            .Key(0.07f, g.Move(-0.05f, 0.22f).Feet(0.1f, -0.1f, 0.18f, 0.14f).Body(104, 132).RightArm(100, 130, 140).LeftArm(110, 140, 150), "out")
            .Key(0.28f, g.Move(-0.15f, 0.3f).Feet(0.15f, 0, 0.3f, 0.25f).Body(115, 140).RightArm(120, 150, 160).LeftArm(130, 160, 170) with { Spin = 35 }, "in")
            .Key(0.52f, g.Move(-0.2f, -0.05f).Feet(0.2f, 0.05f, 0.2f, 0.1f).Body(105, 125) with { Spin = 80 }, "in")
            .Key(0.6f, LyingBack() with { ScaleY = 0.93f }, "out")
            .Key(0.85f, LyingBack());
        // Up: chin snapped back, legs go, a twisting fall.
        yield return new Clip("GotHitUp1")
            .Key(0, g, "snap")
            .Key(0.06f, (g.Move(-0.06f, 0.08f) with { ToeR = 30, ToeL = 40 }).Body(112, 160).RightArm(-40, 10, 20).LeftArm(-20, 30, 40), "out")
            .Key(0.3f, g.Move(-0.14f, -0.1f).Feet(0.3f, -0.18f, 0.1f, 0).Body(118, 150).RightArm(-10, 40, 50).LeftArm(30, 60, 70) with { Spin = 25 }, "in")
            .Key(0.55f, g.Move(-0.1f, -0.3f).Feet(0.3f, 0, 0.15f, 0).Body(110, 130) with { Spin = 75 }, "in")
            .Key(0.64f, LyingBack(-8) with { ScaleY = 0.94f }, "out")
            .Key(0.85f, LyingBack(-8));
        // Down: crushed into the ground, forward onto the face.
        yield return new Clip("GotHitDown0")
            .Key(0, g, "snap")
            .Key(0.06f, g.Move(0, -0.3f).Feet(0.26f, -0.26f).Body(52, 15).RightArm(-120, -100, -90).LeftArm(-110, -90, -80) with { ScaleY = 0.92f }, "out")
            .Key(0.3f, g.Move(0.05f, -0.45f).Feet(0.28f, -0.3f).Body(50, 20).RightArm(-100, -70, -60).LeftArm(-90, -60, -50), "in")
            .Key(0.52f, g.Move(0.05f, -0.5f).Feet(0.25f, -0.32f).Body(60, 40) with { Spin = -40 }, "in")
            .Key(0.64f, LyingFront() with { ScaleY = 0.94f }, "out")
            .Key(0.85f, LyingFront());
        // Down: driven to the knees, then tips back.
        yield return new Clip("GotHitDown1")
            .Key(0, g, "snap")
            .Key(0.06f, g.Move(-0.04f, -0.25f).Body(70, 35).RightArm(-60, 20, 30).LeftArm(-40, 40, 50) with { ScaleY = 0.94f }, "out")
            .Key(0.3f, g.Move(-0.06f, -0.48f).Feet(0.3f, -0.3f).Body(85, 60).RightArm(-90, -60, -50).LeftArm(-80, -50, -40), "inOut")
            .Key(0.55f, g.Move(-0.1f, -0.5f).Feet(0.3f, -0.25f).Body(100, 90) with { Spin = 50 }, "in")
            .Key(0.66f, LyingBack(5) with { ScaleY = 0.94f }, "out")
            .Key(0.85f, LyingBack(5));
    }

    /// <summary>
    /// Builds one full run cycle of two steps. Three poses are made for the first step and reused
    /// through Swapped for the second, so both steps stay equal. Lean is the torso angle, and
    /// values further below 90 tilt the runner more; bob deepens the drop and squash is the
    /// vertical scale at the lowest point.
    /// </summary>
    private static Clip Run(string name, float period, float lean, float bob, float stride, float armSwing, float squash)
    {
        // Arms pump against the legs with the elbows bent; the body drops after each contact and lifts into the flight.
        Pose Arms(Pose p, float phase) => p
            .RightArm(-90 - armSwing * phase, -90 - armSwing * phase + 80, -90 - armSwing * phase + 90)
            .LeftArm(-90 + armSwing * phase, -90 + armSwing * phase + 100, -90 + armSwing * phase + 105);
        // Phase 1 is the full arm swing. With armSwing 40 the right arm becomes (-130, -50, -40)
        // and the left (-50, 50, 55), so the arms are swung equally far to either side of straight
        // down. The front foot lands at the full stride and the rear foot trails at 0.8 of it.
        var contact = Arms(Stand.Move(0.02f, -0.04f).Feet(stride, -stride * 0.8f, 0, 0.06f).Body(lean, lean + 8), 1) with { ToeL = 30 };
        // Lowest point of the step: bob is taken off the contact height, so the brute's 0.12 gives
        // -0.16. The feet draw in and the rear one lifts by 0.22 to swing through.
        var down = Arms(Stand.Move(0.02f, -0.04f - bob).Feet(0.05f, -stride * 0.4f, 0, 0.22f).Body(lean - 4, lean + 4), 0.3f) with { ScaleY = squash, ToeL = 50 };
        // The negative phase already carries the arms past the middle, on their way to the swapped
        // contact that follows.
        var flight = Arms(Stand.Move(0.04f, 0.02f).Feet(stride * 0.5f, -stride * 0.2f, 0.1f, 0.2f).Body(lean, lean + 6), -0.6f);
        float q = period / 4;
        // The second half repeats the offsets of the first, two quarters later. For a period of
        // 0.52 the keys fall at 0, 0.078, 0.182, 0.26, 0.338, 0.442 and 0.52 s. The last key
        // repeats the first so that the run loops; if one half is retimed, the other has to change
        // with it or the runner limps.
        return new Clip(name)
            .Key(0, contact, "out")
            .Key(q * 0.6f, down, "inOut")
            .Key(q * 1.4f, flight, "in")
            .Key(q * 2, contact.Swapped(), "out")
            .Key(q * 2.6f, down.Swapped(), "inOut")
            .Key(q * 3.4f, flight.Swapped(), "in")
            .Key(period, contact);
    }

    private static IEnumerable<Clip> Enemies()
    {
        yield return Run("BlinkerRun", 0.52f, 74, 0.06f, 0.36f, 40, 0.98f);
        yield return Run("BruteRun", 0.72f, 68, 0.12f, 0.32f, 30, 0.95f);

        // Blink ends on the very pose that opens BlinkHit (the guard moved by -0.14 with Body(72,
        // 80)), so the stab can follow without a jump. Change one and the other must change too.
        var dg = DaggerGuard;
        // Blink: stretched thin where it lands, snaps into a low crouch, blades ready.
        yield return new Clip("Blink")
            .Key(0, dg.Move(0, -0.1f) with { ScaleX = 0.25f, ScaleY = 1.35f }, "out")
            .Key(0.08f, dg.Move(0, -0.2f).Body(66, 74) with { ScaleX = 1.12f, ScaleY = 0.88f }, "back")
            .Key(0.22f, dg.Move(0, -0.16f).Body(70, 78), "inOut")
            .Key(0.5f, dg.Move(0, -0.14f).Body(72, 80));
        // Blink hit: from the crouch a leaping double stab into the back.
        yield return new Clip("BlinkHit")
            .Key(0, dg.Move(0, -0.14f).Body(72, 80), "out")
            .Key(0.05f, dg.Move(-0.04f, -0.2f).RightArm(95, 125, -80).LeftArm(85, 120, -85).Body(80, 86), "snap")
            .Key(0.13f, dg.Move(0.3f, 0.02f).Feet(0.45f, -0.1f, 0, 0.1f).RightArm(-25, -40, -75).LeftArm(-35, -45, -80).Body(60, 62), "out")
            .Key(0.26f, dg.Move(0.32f, -0.16f).Feet(0.5f, -0.12f).RightArm(-35, -55, -90).LeftArm(-40, -58, -92).Body(56, 58), "inOut")
            .Key(0.6f, dg.Move(0.3f, -0.12f).Feet(0.5f, -0.12f).RightArm(-45, 10, -100).LeftArm(-60, 20, -100).Body(70, 76));

        // The brute has no entry among the public guards, so this stance serves as his base.
        // BruteBlock and BruteHit open on it.
        var bg = Stance(0.1f, 0.26f, -0.26f).Body(78, 82).RightArm(-50, 40, 40).LeftArm(-60, 50, 50);
        // Brute block: forearms crossed before the face, rocked back, braced.
        var braced = bg.Move(-0.03f, -0.04f).RightArm(-20, 95, 115).LeftArm(-10, 105, 120).Body(82, 78);
        // After the recoil at 0.1 s the brute settles in a braced pose instead of returning to his
        // stance. BruteGotHit opens on the plain braced pose, which reads as the guard breaking.
        yield return new Clip("BruteBlock")
            .Key(0, bg, "snap")
            .Key(0.05f, braced, "out")
            .Key(0.1f, braced.Move(-0.1f, -0.04f).Body(96, 90) with { ScaleY = 0.96f }, "back")
            .Key(0.32f, braced.Move(-0.04f, -0.06f), "inOut")
            .Key(0.5f, braced.Move(-0.04f, -0.05f).Body(80, 76));
        // Brute hit: a double-fisted smash with a heavy wind-up.
        yield return new Clip("BruteHit")
            .Key(0, bg, "in")
            .Key(0.14f, bg.Move(-0.06f, 0.04f).RightArm(120, 130, 120).LeftArm(115, 128, 118).Body(102, 104), "snap")
            .Key(0.24f, bg.Move(0.16f, -0.2f).Feet(0.4f, -0.26f).RightArm(-30, -60, -70).LeftArm(-38, -66, -76).Body(56, 50) with { ScaleY = 0.96f }, "out")
            .Key(0.36f, bg.Move(0.17f, -0.23f).Feet(0.4f, -0.26f).RightArm(-42, -74, -84).LeftArm(-48, -80, -88).Body(52, 46), "inOut")
            .Key(0.7f, bg.Move(0.1f, -0.12f).Feet(0.36f, -0.26f).Body(70, 70));
        // Brute got hit: the guard breaks, a heavy topple backward.
        yield return new Clip("BruteGotHit")
            .Key(0, braced, "snap")
            .Key(0.07f, braced.Move(-0.14f, 0).Body(112, 130).RightArm(30, 70, 80).LeftArm(50, 90, 100), "out")
            .Key(0.35f, braced.Move(-0.3f, -0.1f).Feet(0.1f, -0.36f, 0.06f, 0).Body(118, 128) with { Spin = 30 }, "in")
            .Key(0.62f, LyingBack() with { ScaleY = 0.9f }, "out")
            .Key(0.72f, LyingBack() with { ScaleY = 1.02f }, "inOut")
            .Key(0.9f, LyingBack());
        // Lightning struck: rigid jolts with the body flashing, then a collapse forward.
        var jolt = new Clip("LightningStruct");
        // Centre of the shaking. The jolts are nudges to either side of this pose, so changing it
        // moves the whole spasm without altering its strength.
        var shock = Stand.Move(0, 0.02f).Feet(0.18f, -0.18f).Body(100, 118).RightArm(30, 60, 70).LeftArm(-170, -150, -140) with { ToeR = 20, ToeL = 20 };
        // Twelve passes at 0.05 s cover 0 to 0.55 s. The closing tints at 0.6 s and the collapse
        // at 0.62 s are fixed times, so more passes would run into them.
        for (int i = 0; i < 12; i++)
        {
            // The sign flips on each pass: the torso jumps between 106 and 94 and the head between
            // 130 and 106.
            float t = i * 0.05f, s = i % 2 == 0 ? 1 : -1;
            jolt.Key(t, shock.Nudge(torso: 6 * s, head: 12 * s, arms: 18 * s, hipY: 0.015f * s), "linear");
            // Tints follow the same even and odd passes as the jolts, and "stepped" makes the
            // colour switch at once instead of fading. The slot names are listed again below for
            // the closing tint, so a slot added here belongs there as well.
            foreach (var slot in new[] { "Torso", "Head", "FrontUpperArm", "FrontForearm", "BackUpperArm", "BackForearm", "FrontThigh", "BackThigh" })
                jolt.Tint(t, slot, i % 2 == 0 ? "#BFE8FFFF" : "#FFFFFFFF", "stepped");
        }
        // Leaves the eight slots white whatever pass the loop ended on. Pass 11 is odd and white
        // already; with an odd number of passes, this key is what would clear the flash.
        foreach (var slot in new[] { "Torso", "Head", "FrontUpperArm", "FrontForearm", "BackUpperArm", "BackForearm", "FrontThigh", "BackThigh" })
            jolt.Tint(0.6f, slot, "#FFFFFFFF");
        // The body sags from the last jolt to the knees before Spin begins, then tips forward
        // through -45 to the -86 of LyingFront.
        jolt.Key(0.62f, Stand.Move(0.02f, -0.4f).Feet(0.26f, -0.3f).Body(60, 30).RightArm(-100, -90, -90).LeftArm(-95, -85, -85), "in")
            .Key(0.86f, Stand.Move(0.05f, -0.5f).Feet(0.25f, -0.32f).Body(60, 40) with { Spin = -45 }, "in")
            .Key(0.98f, LyingFront() with { ScaleY = 0.94f }, "out")
            .Key(1.2f, LyingFront());
        yield return jolt;
    }

    private static IEnumerable<Clip> Abilities()
    {
        // Shared first and last pose of the three abilities, so one can follow another without a
        // jump.
        var ready = Stance(0.05f, 0.2f, -0.2f).Body(88, 90).RightArm(-80, -50, -40).LeftArm(-75, -45, -35);
        // Lightning: gather low, drive the fist to the sky; the bolt lands at the top.
        var sky = (Stand.Move(0, 0.04f).Feet(0.16f, -0.16f) with { ToeR = 15, ToeL = 15 }).Body(94, 115).RightArm(92, 94, 95).LeftArm(-130, -110, -100);
        // The events sit on key times: value 1 when the fist reaches the sky at 0.5 s, value 0 on
        // the last key at 1.4 s. StopTime and Block pair their events in the same way, so retiming
        // a peak or an ending means moving its event along with it.
        yield return new Clip("LightningGod")
            .Key(0, ready, "inOut")
            .Key(0.3f, ready.Move(0, -0.12f).Body(74, 70).RightArm(-110, -70, -60).LeftArm(-100, -60, -50), "snap")
            .Key(0.5f, sky, "out")
            .Key(0.8f, sky.Nudge(torso: 2, head: 3, arms: 2), "inOut")
            .Key(1.1f, sky.Nudge(torso: -1, head: -2, arms: -1), "inOut")
            .Key(1.4f, ready)
            .Event(0.5f, "lightningStrike", 1)
            .Event(1.4f, "lightningStrike", 0);
        // Stop time: palms meet before the chest, then sweep apart; time bends at the opening.
        var palms = Stance(0.08f, 0.2f, -0.2f).Body(90, 88).RightArm(-40, 95, 95).LeftArm(-35, 100, 100);
        // The arms open in opposite directions from the nearly parallel forearms of the palms
        // pose: the right forearm drops from 95 to 25, ahead, and the left goes from 100 to 160,
        // behind.
        var open = Stance(0.12f, 0.24f, -0.24f).Body(92, 96).RightArm(15, 25, 30).LeftArm(165, 160, 155);
        yield return new Clip("StopTime")
            .Key(0, ready, "inOut")
            .Key(0.3f, palms, "inOut")
            .Key(0.45f, palms.Nudge(head: -8, hipY: -0.02f), "snap")
            .Key(0.55f, open, "out")
            .Key(0.9f, open.Nudge(torso: 1, arms: -3), "inOut")
            .Key(1.2f, ready)
            .Event(0.55f, "stopTime", 1)
            .Event(1.2f, "stopTime", 0);
        // Block: the hat takes the blow, the fighter ducks under a raised forearm and throws it back.
        var duck = Stance(0.16f, 0.24f, -0.26f).Body(78, 70).RightArm(50, 150, 160).LeftArm(-70, 20, 30);
        // Event value 1 falls on the recoil at 0.2 s, not on the duck at 0.1 s, so it marks the
        // moment the blow is absorbed.
        yield return new Clip("Block")
            .Key(0, ready, "snap")
            .Key(0.1f, duck, "out")
            .Key(0.2f, duck.Move(-0.05f, -0.03f).Body(84, 78) with { ScaleY = 0.96f }, "back")
            .Key(0.4f, Stance(0.06f).Body(86, 90).RightArm(-10, 20, 20).LeftArm(-60, 40, 40), "inOut")
            .Key(0.9f, ready)
            .Event(0.2f, "block", 1)
            .Event(0.9f, "block", 0);
    }

    /// <summary>
    /// Yields one clip per victory id, in the order given and named with the full id, so a repeated
    /// id gives two clips of the same name. The two defeat poses follow even when there are no ids.
    /// </summary>
    private static IEnumerable<Clip> Poses(IEnumerable<string> victoryPoses)
    {
        // Each entry pairs a search word with a function, so only the designs actually chosen are
        // built. The order matters twice: an id containing several words gets the earliest entry,
        // and ids without a match are served from the top down.
        var designs = new (string Word, Func<string, Clip> Make)[]
        {
            // Arms folded, a slow nod.
            ("fold", id =>
            {
                var folded = Stand.Move(0, -0.02f).Feet(0.18f, -0.18f).Body(92, 96).RightArm(-60, 150, 160).LeftArm(-70, 160, 170);
                return new Clip(id).Key(0, FistGuard).Key(0.3f, folded, "out").Key(0.8f, folded.Nudge(head: -14), "inOut").Key(1.3f, folded).Key(2.2f, folded.Nudge(torso: 1, hipY: -0.01f));
            }),
            // Fist to the sky on tiptoe.
            ("sky", id =>
            {
                var up = (Stand.Feet(0.14f, -0.16f) with { ToeR = 20, ToeL = 25 }).Move(0, 0.03f).Body(96, 112).RightArm(88, 92, 95).LeftArm(-60, -80, -75);
                return new Clip(id).Key(0, FistGuard).Key(0.12f, FistGuard.Move(0, -0.12f), "snap").Key(0.3f, up, "back").Key(1.2f, up.Nudge(arms: 3)).Key(2.2f, up);
            }),
            // A deep bow.
            ("bow", id =>
            {
                // Bow and salute open on Stand, while the other seven designs open on the fist
                // guard.
                var bow = Stand.Move(-0.05f, -0.02f).Feet(0.1f, -0.1f).Body(30, 0).RightArm(-150, -100, -95).LeftArm(-140, -95, -90);
                return new Clip(id).Key(0, Stand).Key(0.5f, bow, "inOut").Key(1.4f, bow.Nudge(torso: 2)).Key(2.0f, Stand.Move(0, -0.02f), "inOut").Key(2.4f, Stand);
            }),
            // Double biceps flex.
            ("flex", id =>
            {
                var flex = Stance(0.1f, 0.25f, -0.25f).Body(92, 100).RightArm(5, 100, 95).LeftArm(175, 80, 85);
                return new Clip(id).Key(0, FistGuard).Key(0.25f, flex with { ScaleY = 0.97f }, "back").Key(0.9f, flex.Nudge(torso: -2, arms: 4)).Key(1.5f, flex).Key(2.2f, flex.Nudge(arms: 4));
            }),
            // Spin and point ahead.
            ("spin", id =>
            {
                var point = Stance(0.05f, 0.3f, -0.2f).Body(86, 88).RightArm(-5, 2, 5).LeftArm(-110, -60, -50);
                // The turn is drawn by flipping ScaleX to -1 and back to normal, which mirrors the
                // figure; the Spin field would tip it over as in the falls.
                return new Clip(id).Key(0, FistGuard).Key(0.15f, FistGuard.Move(0, -0.06f) with { ScaleX = -1 }, "linear").Key(0.3f, point, "back").Key(2.0f, point.Nudge(arms: 2));
            }),
            // Kneel in calm.
            ("meditat", id =>
            {
                // "with" binds more loosely than a method call, so the toe angle is set in a
                // statement of its own before the chain continues. Parentheses do the same job
                // elsewhere.
                var kneel = Stand.Move(0, -0.42f).Feet(0.28f, -0.36f) with { ToeL = 60 };
                kneel = kneel.Body(88, 82).RightArm(-60, 20, 30).LeftArm(-100, -60, -50);
                return new Clip(id).Key(0, FistGuard).Key(0.5f, kneel, "inOut").Key(1.6f, kneel.Nudge(head: 6, hipY: -0.01f)).Key(2.6f, kneel);
            }),
            // Jump and punch the air.
            ("jump", id =>
            {
                // One crouch serves as both take-off and landing; the landing adds a ScaleY of
                // 0.95 for the impact.
                var crouch = FistGuard.Move(0, -0.16f);
                var air = FistGuard.Move(0.05f, 0.3f).Feet(0.1f, -0.2f, 0.22f, 0.3f).Body(96, 110).RightArm(80, 90, 92).LeftArm(-40, 10, 20);
                return new Clip(id).Key(0, FistGuard).Key(0.15f, crouch, "snap").Key(0.35f, air, "out").Key(0.55f, air.Move(0, -0.05f), "in").Key(0.7f, crouch with { ScaleY = 0.95f }, "out").Key(1.0f, FistGuard).Key(2.0f, FistGuard);
            }),
            // Salute.
            // Taunt: a beckoning wave of the lead hand, chin up.
            ("taunt", id =>
            {
                var open = Stance(0.06f, 0.22f, -0.22f).Body(94, 104).RightArm(-20, 30, 70).LeftArm(-110, -80, -70);
                // Only the right arm changes: the upper arm stays at -20 while the forearm and
                // hand curl up. Alternating this pose with the open one gives two waves, at 0.55
                // and 1.05 s.
                var curl = open.RightArm(-20, 70, 120);
                return new Clip(id).Key(0, FistGuard).Key(0.3f, open, "out").Key(0.55f, curl, "inOut").Key(0.8f, open, "inOut").Key(1.05f, curl, "inOut").Key(1.3f, open, "inOut").Key(2.2f, open.Nudge(head: 4));
            }),
            ("salute", id =>
            {
                var salute = Stand.Feet(0.08f, -0.08f).Body(91, 93).RightArm(20, 140, 170).LeftArm(-92, -88, -88);
                return new Clip(id).Key(0, Stand).Key(0.35f, salute, "back").Key(1.6f, salute.Nudge(head: 2)).Key(2.2f, salute);
            }),
        };
        // A pose item gets the design its name speaks of, otherwise the next unused one.
        int next = 0;
        // The counter advances only for ids without a match and does not skip designs already
        // taken by name. For "A", "DeepBow", "B" the results are fold, bow and sky; a third
        // unmatched id would get bow as well, and a tenth wraps round to fold.
        foreach (var id in victoryPoses)
        {
            // The word may stand anywhere in the id and case is ignored, so the clipped "meditat"
            // covers both "Meditate" and "Meditation". FindIndex returns -1 when nothing fits.
            int match = Array.FindIndex(designs, d => id.Contains(d.Word, StringComparison.OrdinalIgnoreCase));
            yield return designs[match >= 0 ? match : next++ % designs.Length].Make(id);
        }

        // Defeat: on one knee, head down.
        var knee = (Stand.Move(0.02f, -0.45f).Feet(0.3f, -0.34f) with { ToeL = 60 }).Body(70, 30).RightArm(-95, -100, -100).LeftArm(-80, -95, -95);
        // The knee lands slightly squashed at 0.6 s and recovers by 0.9 s; the long last segment
        // only lets the head sink by 4 degrees.
        yield return new Clip("DefeatPose0").Key(0, Stand).Key(0.6f, knee with { ScaleY = 0.97f }, "out").Key(0.9f, knee).Key(2.4f, knee.Nudge(head: -4, hipY: -0.01f));
        // Defeat: sat down, leaning back on the hands.
        var sit = Stand.Move(-0.2f, -0.68f).Feet(0.38f, 0.3f, 0, 0.04f).Body(118, 75).RightArm(-125, -120, -115).LeftArm(-135, -125, -120);
        // The half-lowered key at 0.45 s takes the hips down before the lean back, so the body
        // drops first and then reclines. Arm angles beyond -90 reach down and behind, where the
        // hands prop the body.
        yield return new Clip("DefeatPose1").Key(0, Stand).Key(0.45f, Stand.Move(-0.1f, -0.4f).Body(95, 70), "in").Key(0.7f, sit with { ScaleY = 0.95f }, "out").Key(0.9f, sit).Key(2.6f, sit.Nudge(torso: 2, head: -5));
    }
}
