/*
 * Runs an endless tour of a fighter's animations while the keys change its outfit. Start collects
 * the animation names, dresses an opening outfit and begins the tour; Update then reads the keys
 * and moves on when nextAnimationAt has passed. ShowItem is the single path for outfit changes and
 * works from shared state: category, itemIndex and weaponLevel must be set before it is called.
 * Extra skeletons cycle through their own move lists on separate clocks.
 */
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.Presentation;

/// <summary>
/// Plays every animation of a dressed fighter in turn with its name beside it; the arrow keys step through the
/// catalogue (up and down: category, left and right: item) and dress the fighter with it. Enter raises the
/// weapon's level to show the glows.
/// </summary>
public sealed class FighterShowcase : Component
{
    public FighterParts? fighter;
    public TextLabel? animationLabel;
    public TextLabel? itemLabel;
    public List<(SkeletonRenderer Anim, string[] Moves)> extras = new();
    public int startWeaponLevel = 4;

    private readonly List<string> animations = new();
    private int animationIndex = -1;
    private float nextAnimationAt;
    private int category;
    /// <summary>
    /// One remembered position per category, so coming back to a category shows the item last
    /// chosen there.
    /// </summary>
    private readonly int[] itemIndex = new int[6];
    private int weaponLevel = 1;
    /// <summary>
    /// Holds the last move index and the game time of the next move for each extra skeleton.
    /// </summary>
    private readonly Dictionary<SkeletonRenderer, (int Index, float Next)> extraClock = new();

    protected override void Start()
    {
        if (fighter?.Anim.Skeleton == null)
            return;
        animations.AddRange(fighter.Anim.Skeleton.Data.Animations.Select(a => a.Name));
        // Hooked up before anything is played, so every entry gets an endless end time and a
        // one-shot move stays on its track until another is set.
        fighter.Anim.State!.Start += e => e.EndTime = TrackEntry.Forever;
        foreach (var (anim, _) in extras)
        {
            if (anim.State != null)
                anim.State.Start += e => e.EndTime = TrackEntry.Forever;
        }
        fighter.Dresser.DressAll();
        // Open on a full outfit rather than the bare defaults of a fresh profile.
        int[] opening = { 7, 6, 5, 11, 3, 0 };
        // Uses the category field itself as the counter because ShowItem reads it. Category 5 gets
        // an index but is not shown, since showing it would play an animation. The remainder keeps
        // the choice in range: opening 11 in a list of 8 gives item 3.
        for (category = 5; category >= 0; category--)
        {
            itemIndex[category] = Items(category).Count == 0 ? 0 : opening[category] % Items(category).Count;
            if (category != 5)
                ShowItem();
        }
        // The loop left category at -1, so it must be reset. The weapon is then shown again, as
        // the loop dressed it at level 1, and the tour starts last so that it replaces the
        // weapon's idle.
        category = 0;
        weaponLevel = Math.Clamp(startWeaponLevel, 1, 7);
        ShowItem();
        NextAnimation();
    }

    protected override void Update()
    {
        if (fighter == null)
            return;
        if (Input.GetKeyDown(Key.Right))
            StepItem(1);
        if (Input.GetKeyDown(Key.Left))
            StepItem(-1);
        if (Input.GetKeyDown(Key.Down))
            StepCategory(1);
        if (Input.GetKeyDown(Key.Up))
            StepCategory(-1);
        if (Input.GetKeyDown(Key.Enter))
        {
            // Cycles 1 to 7: 4 becomes 5 and 7 becomes 1.
            weaponLevel = weaponLevel % 7 + 1;
            ShowItem();
        }
        if (Input.GetKeyDown(Key.Space))
            NextAnimation();
        if (Time.GameTime >= nextAnimationAt)
            NextAnimation();
        foreach (var (anim, moves) in extras)
        {
            // An extra not seen before starts at index -1 and time 0, so its first step plays move
            // 0.
            var (index, next) = extraClock.GetValueOrDefault(anim, (-1, 0f));
            if (Time.GameTime < next || moves.Length == 0)
                continue;
            index = (index + 1) % moves.Length;
            var entry = anim.State?.SetAnimation(0, moves[index], false);
            // Holds each move for its duration plus half a second, at least 1.2: a 2 second move
            // waits 2.5, a 0.4 second one 1.2.
            extraClock[anim] = (index, Time.GameTime + MathF.Max(1.2f, (entry?.Animation.Duration ?? 1) + 0.5f));
        }
    }

    /// <summary>
    /// Also sets the time of the following step, so skipping ahead with Space gives the new
    /// animation its full time: 2 seconds long holds for 2.6, 0.5 long for the minimum 1.4.
    /// </summary>
    private void NextAnimation()
    {
        if (animations.Count == 0 || fighter?.Anim.State == null)
            return;
        animationIndex = (animationIndex + 1) % animations.Count;
        var name = animations[animationIndex];
        fighter.Anim.State.ClearTracks();
        var entry = fighter.Anim.State.SetAnimation(0, name, false);
        float duration = entry?.Animation.Duration ?? 1;
        nextAnimationAt = Time.GameTime + MathF.Max(1.4f, duration + 0.6f);
        if (animationLabel != null)
        {
            animationLabel.Text = string.Format(CultureInfo.InvariantCulture, "<COLOR=#B84E00FF>{0}</COLOR>   {1:0.00} s   ({2}/{3})",
                name, duration, animationIndex + 1, animations.Count);
        }
    }

    private void StepCategory(int delta)
    {
        // Adding 6 keeps the sum from going negative: up from category 0 gives 5. StepItem wraps
        // the same way with the item count.
        category = (category + delta + 6) % 6;
        ShowItem();
    }

    private void StepItem(int delta)
    {
        var items = Items(category);
        if (items.Count == 0)
            return;
        itemIndex[category] = (itemIndex[category] + delta + items.Count) % items.Count;
        ShowItem();
    }

    private static List<Item> Items(int c) =>
        SetupManager.data?.itemCategories is { } cats && c < cats.Count ? cats[c].items : new List<Item>();

    private void ShowItem()
    {
        var items = Items(category);
        if (fighter == null || items.Count == 0)
            return;
        var item = items[itemIndex[category] % items.Count];
        var d = fighter.Dresser;
        switch (category)
        {
            case 0:
                d.DressItem("weapon", item.id, weaponLevel);
                // DressItem leaves the trails alone, so the bones and trail length are set for the
                // new weapon here.
                d.TrackWeapon(item);
                break;
            case 1:
                d.DressItem("head", item.id, -1);
                break;
            case 2:
                d.DressItem("bracelet", item.id, -1);
                break;
            case 3:
                d.ToggleCloak(true, item);
                break;
            case 4:
                // Restores the default mask first, or an item without a texture would still show
                // the previous skin.
                d.ToggleSkin(false);
                d.ToggleSkin(true, item);
                break;
            case 5:
                // Items of this category are played by id as animations; the tour waits 3 seconds
                // before moving on.
                fighter.Anim.State?.SetAnimation(0, item.id, false);
                nextAnimationAt = Time.GameTime + 3;
                break;
        }
        if (itemLabel != null)
        {
            string name = Translator.TranslateText(item.id + "Name");
            // An item without a translated name is labelled with its id.
            if (name == Translator.NotFound)
                name = item.id;
            string extra = category == 0
                ? string.Format(CultureInfo.InvariantCulture, "   {0}, tier {1}, level {2}", WeaponAnimations.TypeName(item.subCategory), item.tier, weaponLevel)
                : "";
            itemLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}:  <COLOR=#B84E00FF>{1}</COLOR>{2}   [{3}/{4}]",
                SetupManager.data!.itemCategories[category].id, name, extra, itemIndex[category] % items.Count + 1, items.Count);
        }
    }
}
