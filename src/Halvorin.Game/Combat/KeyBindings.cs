using Halvorin.Engine;

namespace Halvorin.Game.Combat;

/// <summary>
/// The keys of each action, two per action, kept in the profile under "keyBinding" + action + "-" + slot as the
/// key's name ("" for none). Escape always pauses and backs out: it is the pause action's first key and cannot be
/// moved, so no binding can leave the player without a way out of a menu.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;
    public const string KeyPrefix = "keyBinding";

    public static readonly GameAction[] Actions = [GameAction.StrikeLeft, GameAction.StrikeRight, GameAction.Pause];

    private readonly Key?[,] keys = new Key?[Actions.Length, Slots];

    /// <summary>The running world's bindings, read from its profile on first use.</summary>
    public static KeyBindings Current => GameWorld.Running.Context.Registry.GetOrAdd(() =>
    {
        var bindings = new KeyBindings();
        bindings.Load();
        return bindings;
    });

    public static Key? Default(GameAction action, int slot) => (action, slot) switch
    {
        (GameAction.StrikeLeft, 0) => Key.Left,
        (GameAction.StrikeLeft, 1) => Key.A,
        (GameAction.StrikeRight, 0) => Key.Right,
        (GameAction.StrikeRight, 1) => Key.D,
        (GameAction.Pause, 0) => Key.Escape,
        (GameAction.Pause, 1) => Key.P,
        _ => null,
    };

    /// <summary>The slot no key can be bound to (the pause action's Escape).</summary>
    public static bool IsFixed(GameAction action, int slot) => action == GameAction.Pause && slot == 0;

    /// <summary>A key an action can take: not Escape, the pad's Back or Ctrl+A, which keep their own meaning.</summary>
    public static bool Bindable(Key key) => key is not (Key.Escape or Key.Back or Key.SelectAll);

    public static string PrefKey(GameAction action, int slot) => KeyPrefix + (int)action + "-" + slot;

    public Key? Get(GameAction action, int slot) => keys[(int)action, slot];

    /// <summary>The action a key is bound to, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < Slots; slot++)
            {
                if (keys[(int)action, slot] == key)
                    return action;
            }
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to the slot and stores it; a slot elsewhere that had the key loses it (a key does
    /// one thing). Escape and the pad's Back are kept for backing out; false when the slot or key cannot be bound.
    /// </summary>
    public bool Set(GameAction action, int slot, Key? key)
    {
        if (IsFixed(action, slot) || key is { } k0 && !Bindable(k0) || slot < 0 || slot >= Slots)
            return false;
        if (key is { } k)
        {
            foreach (var other in Actions)
            {
                for (int s = 0; s < Slots; s++)
                {
                    if (keys[(int)other, s] == k && !(other == action && s == slot))
                        Store(other, s, null);
                }
            }
        }
        Store(action, slot, key);
        return true;
    }

    /// <summary>Every action back to its shipped keys.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < Slots; slot++)
            {
                keys[(int)action, slot] = Default(action, slot);
                if (!IsFixed(action, slot))
                    PlayerPrefs.DeleteKey(PrefKey(action, slot));
            }
        }
    }

    private void Store(GameAction action, int slot, Key? key)
    {
        keys[(int)action, slot] = key;
        PlayerPrefs.SetString(PrefKey(action, slot), key?.ToString() ?? "");
    }

    private void Load()
    {
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < Slots; slot++)
            {
                var key = Default(action, slot);
                string name = PrefKey(action, slot);
                if (!IsFixed(action, slot) && PlayerPrefs.HasKey(name))
                {
                    // A name this version does not know (or a hand-edited one) leaves the slot empty, never crashes.
                    string stored = PlayerPrefs.GetString(name, "");
                    key = Enum.TryParse<Key>(stored, out var k) && Enum.IsDefined(k) && Bindable(k) &&
                          !char.IsAsciiDigit(stored.FirstOrDefault()) && stored.Length > 0
                        ? k
                        : null;
                }
                keys[(int)action, slot] = key;
            }
        }
        // Two slots that came to hold one key keep the first.
        var seen = new HashSet<Key>();
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < Slots; slot++)
            {
                if (keys[(int)action, slot] is { } k && !seen.Add(k))
                    keys[(int)action, slot] = null;
            }
        }
    }
}
