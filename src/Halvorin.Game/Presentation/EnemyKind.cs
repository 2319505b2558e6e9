/*
 * Distinguishes three kinds of enemy, numbered from 0 in declaration order.
 */
namespace Halvorin.Game.Presentation;

public enum EnemyKind
{
    Thug,
    Brute,
    Blinker,
}
