namespace Halvorin.Game.Presentation;

/// <summary>The colour sets for the range markers and the duel's two sides, each kept apart for one kind of colour blindness.</summary>
public enum ColorPreset
{
    Standard,
    Deuteranopia,
    Protanopia,
    Tritanopia,
}
