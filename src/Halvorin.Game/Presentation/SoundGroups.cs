namespace Halvorin.Game.Presentation;

/// <summary>Names of the clip groups the audio manager asks the sound library for.</summary>
public static class SoundGroups
{
    public const string Button = "button";
    public const string Scroll = "scroll";
    public const string Starting = "starting";
    public const string Ending = "ending";
    public const string Shield = "shield";
    public const string Lightning = "lightning";
    public const string Slow = "slow";
    public const string SlowContinued = "slowContinued";
    public const string SlowEnd = "slowEnd";
    public const string UnarmedHit = "unarmedHit";
    public const string ClawHit = "clawHit";
    public const string DaggerHit = "daggerHit";
    public const string SwordHit = "swordHit";
    public const string AxeHit = "axeHit";
    public const string PolearmHit = "polearmHit";
    public const string ThugScream = "thugScream";
    public const string BruteScream = "bruteScream";
    public const string BlinkerScream = "blinkerScream";
    public const string Swing = "swing";
    public const string Soundtrack = "soundtrack";

    /// <summary>The popups' own open and close sounds (played by the popups, not by the audio manager).</summary>
    public const string PopupOpen = "popupOpen";
    public const string PopupClose = "popupClose";

    /// <summary>The music rotation needs at least this many tracks (0 to 2 outside fights, 2 to 8 in fights).</summary>
    public const int SoundtrackCount = 9;
}
