/*
 * Drives the item catalogue screen: picks one item, previews it on a fighter and passes buying,
 * equipping, upgrading and tier unlocking on to the item and shop code. Start schedules
 * Initialize, which loads the categories, builds the tabs and opens category 0; until that
 * succeeds there is no item to show. The selection is three shared indices (category, tier,
 * position), changed by ChangeCategory, ChangeTier and ChangeItem, and UpdateItem then redraws
 * what depends on them. Update re-checks the balances against the Buy button and any open popup
 * each frame, while the Explain methods tell the player why a price button is switched off.
 */
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// The items screen: one item of the catalogue at a time, worn by the display fighter, with its stats and the buy,
/// equip, upgrade and tier-unlock actions. The shown item is categories[currentCategoryId].tier[currentTier][currentItemId].
/// </summary>
public sealed class ItemsPanel : Component
{
    /// <summary>
    /// Positions in the catalogue's category list, not ids. Dress switches on the same numbers, so
    /// reordering the catalogue would preview items in the wrong slot.
    /// </summary>
    public const int WeaponCategory = 0;
    public const int PoseCategory = 5;
    private const string Accent = "<COLOR=#B84E00FF>";

    /// <summary>
    /// Indexed by tier column, counting from 0. ChangeTier clears the highlight on the first four
    /// at most.
    /// </summary>
    public TierButton[] tierButtons = Array.Empty<TierButton>();
    public TextLabel? itemNameText;
    public TextLabel? itemDescriptionText;
    public GameObject? equipButton;
    public GameObject? playButtons;
    public GameObject? buyButton;

    /// <summary>0 the whole upgrade area; 1 upgrade, 2 maximum with next tier, 3 upgrade with next tier, 4 maximum.</summary>
    public GameObject?[] upgradePanels = new GameObject?[5];

    /// <summary>
    /// Box k shows entry k of the category's stats list and the item's GetStat(k), so the three
    /// orders must agree.
    /// </summary>
    public ItemStat[] itemStatContainers = Array.Empty<ItemStat>();
    public TextLabel? scoreMultiplierText;
    public Dresser? playerDresser;
    /// <summary>
    /// Filled in catalogue order, so that a category's index is also its tab's index;
    /// ChangeCategory relies on that.
    /// </summary>
    public List<CategoryButton> categoryObjects = new();
    /// <summary>
    /// Decides at a category change whether the fighter starts from the full outfit or bare, before
    /// the shown item goes on.
    /// </summary>
    public bool itemsToggled = true;
    public PopUp? buyWithJadePopup;
    public PopUp? tierUpgradePopup;
    /// <summary>
    /// Needs its soul button and price at index 0 of buttons and amounts.
    /// </summary>
    public BuyPopup? buyPopup;
    /// <summary>
    /// Index 0 of buttons and amounts is the soul price and index 1 the stone price; with fewer
    /// than two of either, the popup is not refreshed.
    /// </summary>
    public BuyPopup? upgradePopup;
    public TextLabel? jadePopupPriceAmount;
    public Button? jadeBuyButton;
    public Button? tierUpgradeButton;
    public Image? upgradeStoneImage;
    public LoadingObject? loadingObject;
    public List<ItemCategory> categories = new();
    public SkeletonRenderer? playerShowcaseAnim;
    /// <summary>
    /// These three indices must point at an existing item whenever ShownItem is read. Code that
    /// changes one has to bring the others back into range first, as ChangeCategory and ChangeTier
    /// do.
    /// </summary>
    public int currentCategoryId;
    public int currentItemId;
    public int currentTier;
    /// <summary>
    /// The shown item's purchaseState as last drawn: 0 offers the purchase, 1 is owned.
    /// </summary>
    public int currentItemState;

    // Beyond the bare screen: the price captions, the item strip and the level and stone read-outs.
    public TextLabel? buyPriceText;
    public Image? buyCurrencyIcon;
    public TextLabel? levelText;
    public TextLabel? upgradeStoneCount;
    public TextLabel? tierStoneCount;
    public GameObject? unlockTierButton;
    public GameObject? playButton;
    public PopUp? shopPopUp;
    public StatDescriptionPopup? statPopup;
    public List<ItemChip> itemChips = new();
    public TextLabel? itemCounterText;
    public TextLabel? tierPopupStoneCount;

    /// <summary>One bar per level of the shown item; reached levels carry the accent.</summary>
    public List<Image> levelPips = new();

    /// <summary>Fills the stat row of a category without stats with its emblem.</summary>
    public Image? categoryEmblem;

    /// <summary>Horizontal distance between two stat boxes; the shown ones are centred.</summary>
    public float statSpacing = 142;

    /// <summary>Vertical distance between two category buttons (scene data).</summary>
    public float CategorySpacing = 94;

    /// <summary>
    /// Stays false while the catalogue is empty. Update and StatPopupClosed check it because
    /// ShownItem would index an empty list.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Looked up afresh on each read, so it follows the indices at once; keep a local copy where
    /// the selection may change midway.
    /// </summary>
    public Item ShownItem => categories[currentCategoryId].tier[currentTier][currentItemId];

    private ItemCategory Category => categories[currentCategoryId];

    /// <summary>
    /// False for a category with a single tier: its tier buttons stay hidden and the column logic
    /// is skipped, though its items are still read through the tier lists.
    /// </summary>
    private bool HasTiers => Category.numberOfTiers > 1;

    protected override void Start()
    {
        // Player data is requested only when there is a social id; the reply goes to
        // SetupManager.OnPlayerData, not to this panel.
        if (!string.IsNullOrEmpty(SetupManager.socialId))
            HttpManager.GetInstance().GetStartupData(SetupManager.OnPlayerData);
        categoryObjects = new List<CategoryButton>();
        // Initialize runs a tenth of a second later and is found by name, so it has to stay
        // callable without arguments.
        Invoke(nameof(Initialize), 0.1f);
    }

    public void Initialize()
    {
        // A second run would append a second set of tabs to categoryObjects and break the match
        // between tab index and category index.
        if (IsInitialized)
            return;
        categories = SetupManager.data?.itemCategories ?? new List<ItemCategory>();
        // Only category 0 is checked, because it is the one opened below; ChangeCategory turns
        // down other empty categories itself. Returning before the flag is set leaves a later call
        // free to try again.
        if (categories.Count == 0 || categories[0].items.Count == 0)
        {
            Debug.Log("Items: the catalogue has no items");
            return;
        }
        IsInitialized = true;
        UpdateCategoryButtons();
        ChangeCategory(0);
        UpdateTierButtons();
    }

    protected override void Update()
    {
        // Handled before the initialized check, so the player can leave even when the catalogue
        // never loaded.
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Back))
            EscapePressed();
        if (!IsInitialized)
            return;
        // Done each frame because the soul balance can change without any selection change that
        // would redraw the button.
        RefreshBuyButton();
        // A balance can change under an open popup (a store purchase): keep its buttons honest.
        if (buyPopup is { isOpen: true })
            RefreshBuyPopup();
        if (buyWithJadePopup is { isOpen: true })
            RefreshJadePopup();
        if (upgradePopup is { isOpen: true })
            RefreshUpgradePopup();
        if (tierUpgradePopup is { isOpen: true })
            RefreshTierUpgradePopup();
    }

    /// <summary>Makes one category tab for a category index; the scene supplies it in place of a template copy.</summary>
    public Func<int, CategoryButton>? categoryButtonTemplate;

    public void UpdateCategoryButtons()
    {
        // Without a template the tab list stays empty, and ChangeCategory's bounds checks let the
        // screen work without tabs.
        if (categoryButtonTemplate == null)
            return;
        for (int i = 0; i < categories.Count; i++)
        {
            var button = categoryButtonTemplate(i);
            button.itemsPanel = this;
            button.id = i;
            button.normalIcon = SpriteLibrary.Get(ProgressionArt.Category(categories[i].id));
            // The lit icon is the plain icon's name plus "S"; UpdateStatBar uses the same picture
            // as the emblem.
            button.activatedIcon = SpriteLibrary.Get(ProgressionArt.Category(categories[i].id) + "S");
            button.GetComponent<Button>()!.OnClick += button.ButtonPressed;
            button.Show(false);
            categoryObjects.Add(button);
            button.GameObject.SetActive(true);
        }
    }

    public void ChangeCategory(int categoryId)
    {
        // An empty category is refused because ShownItem could not resolve in it; the current
        // selection stays as it was.
        if (categoryId < 0 || categoryId >= categories.Count || categories[categoryId].items.Count == 0)
            return;
        // Clears a pose left playing by the pose category and returns to the idle loop. The pose
        // category is left out because Dress starts its own animation on track 0.
        if (categoryId != PoseCategory)
        {
            playerShowcaseAnim?.State?.ClearTracks();
            playerShowcaseAnim?.State?.SetAnimation(0, "GeneralIdle", true);
        }
        if (currentCategoryId < categoryObjects.Count)
            categoryObjects[currentCategoryId].Show(false);
        currentCategoryId = categoryId;
        if (currentCategoryId < categoryObjects.Count)
            categoryObjects[currentCategoryId].Show(true);

        // Resets the outfit before UpdateItem dresses the shown item, so that an item only
        // previewed in the last category does not linger. Done after UpdateItem, it would wipe the
        // new preview.
        if (itemsToggled)
            playerDresser?.DressAll();
        else
            playerDresser?.UndressAll();
        if (categoryId == PoseCategory)
            playerDresser?.SetWeaponVisible(false);

        var category = Category;
        // The old position and tier may not exist in the new category, so both return to 0 before
        // anything below reads ShownItem.
        currentItemId = 0;
        currentTier = 0;
        // Starts on the tier that holds the equipped item. Without a match tier 0 stays; if the id
        // occurs in several tiers, the last one wins.
        for (int t = 0; t < category.tier.Count; t++)
        {
            if (category.tier[t].Exists(item => item.id == category.equippedItemId))
                currentTier = t;
        }
        // An empty starting tier is swapped for the first one that has items.
        if (category.tier[currentTier].Count == 0)
            currentTier = category.tier.FindIndex(list => list.Count > 0);
        // Called for the tier highlight as well as the item. If the column is locked the call
        // changes no index, but it still lights the button of currentTier.
        if (HasTiers)
            ChangeTier(currentTier);
        // Looked up after ChangeTier, which works with position 0. FindIndex gives -1 when the
        // equipped item is not in this tier, and Math.Max turns that into the first item.
        int position = category.tier[currentTier].FindIndex(item => item.id == category.equippedItemId);
        currentItemId = Math.Max(0, position);
        UpdateStatBar();
        UpdateItem();
    }

    /// <summary>
    /// Sets up the stat boxes for the whole category: which show, their icons and places. The
    /// numbers come from UpdateStats, which runs for each item.
    /// </summary>
    public void UpdateStatBar()
    {
        var stats = Category.stats;
        if (categoryEmblem != null)
        {
            bool none = stats == null || stats.Count == 0;
            categoryEmblem.GameObject.SetActive(none);
            if (none)
                categoryEmblem.Sprite = SpriteLibrary.Get(ProgressionArt.Category(Category.id) + "S");
        }
        for (int k = 0; k < itemStatContainers.Length; k++)
        {
            var container = itemStatContainers[k];
            bool shown = stats != null && k < stats.Count;
            container.GameObject.SetActive(shown);
            if (!shown)
                continue;
            container.id = stats![k];
            // Centres the row around x = 0. With three stats and a spacing of 142 the boxes sit at
            // -142, 0 and 142; with two, at -71 and 71. The height is kept.
            if (container.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new System.Numerics.Vector2((k - (stats.Count - 1) / 2f) * statSpacing, rect.AnchoredPosition.Y);
            if (container.icon != null)
                container.icon.Sprite = SpriteLibrary.Get("Graphics/Menu/StatIcons/" + stats[k]);
        }
    }

    public void UpdateStats()
    {
        var stats = Category.stats;
        var item = ShownItem;
        for (int k = 0; stats != null && k < stats.Count && k < itemStatContainers.Length; k++)
        {
            if (itemStatContainers[k].value != null)
                itemStatContainers[k].value!.Text = item.GetStat(k).ToString(CultureInfo.InvariantCulture);
        }
        // This figure comes from SetupManager.mastery, so it does not vary with the shown item.
        if (scoreMultiplierText != null)
            scoreMultiplierText.Text = SetupManager.mastery.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Moves to a tier if it exists, has items and is open; otherwise the selection stays. The
    /// highlights are cleared first and currentTier's is lit last, so a refused change puts the old
    /// highlight back.
    /// </summary>
    public void ChangeTier(int newTier)
    {
        for (int k = 0; k < tierButtons.Length && k < 4; k++)
            tierButtons[k].Activate(false);
        var category = Category;
        if (newTier >= 0 && newTier < category.numberOfTiers && newTier < category.tier.Count && category.tier[newTier].Count > 0)
        {
            int s = ShownItem.subCategory;
            // A column opens when its lock is off, or when the item at the same position one tier
            // down has reached level 4. For tier 2, a level 4 item in tier 1 is enough, while
            // level 3 is refused.
            bool open = !IsLocked(s, newTier) || (newTier > 0 && LevelAt(newTier - 1, currentItemId) > 3);
            if (open)
            {
                currentTier = newTier;
                // The new tier may be shorter: position 5 in a tier of four items becomes 3.
                currentItemId = Math.Min(currentItemId, category.tier[newTier].Count - 1);
                UpdateItem();
            }
        }
        if (currentTier < tierButtons.Length)
            tierButtons[currentTier].Activate(true);
    }

    /// <summary>A tier button: an open column shows, a locked one offers the tier stone.</summary>
    public void TierButtonPressed(int tier)
    {
        int before = currentTier;
        ChangeTier(tier);
        // ChangeTier reports nothing, so an unchanged currentTier is the sign of refusal. The lock
        // test keeps the stone offer away from a column refused for another reason, such as having
        // no items. The popup then works from the shown item's own GetLockedTier, not from the
        // pressed number.
        if (currentTier == before && tier != before && IsLocked(ShownItem.subCategory, tier))
            TierUpgradeButtonPressed();
    }

    /// <summary>
    /// More than a redraw: it can unlock a column for the shown item. It has to run again when the
    /// item or its level changes, which UpdateItem sees to.
    /// </summary>
    public void UpdateTierButtons()
    {
        var category = Category;
        int s = ShownItem.subCategory;
        for (int k = 0; k < tierButtons.Length; k++)
        {
            var button = tierButtons[k];
            bool visible = HasTiers && k < category.numberOfTiers;
            button.GameObject.SetActive(visible);
            if (!visible)
                continue;
            if (IsLocked(s, k))
            {
                // Column 0 has no tier below it to earn it, and LevelAt gives 0 for a missing
                // item, so both remain shown as locked.
                if (k == 0 || LevelAt(k - 1, currentItemId) < 4)
                {
                    button.ShowLocked(true);
                }
                else
                {
                    // The same kind of item one tier down reached level 4: the column opens without a stone.
                    ShownItem.UnlockTier();
                    button.ShowLocked(false);
                }
            }
            else
            {
                button.ShowLocked(false);
            }
        }
        // GetLockedTier is positive only when there is a column to unlock; column 0 does not count
        // as one.
        if (unlockTierButton != null)
            unlockTierButton.SetActive(HasTiers && ShownItem.GetLockedTier() > 0);
        if (tierStoneCount != null)
            tierStoneCount.Text = (ItemShop.TierStoneOf()?.amount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The arrow buttons: the next or previous item of the tier, wrapping at both ends.</summary>
    public void ChangeItem(int side)
    {
        var list = Category.tier[currentTier];
        if (list.Count == 0)
            return;
        // A step past either end lands on the opposite end, whatever its size. In a list of five,
        // +1 from position 4 gives 0 and -1 from 0 gives 4.
        currentItemId += side;
        if (currentItemId < 0)
            currentItemId = list.Count - 1;
        else if (currentItemId >= list.Count)
            currentItemId = 0;
        var item = list[currentItemId];
        if (HasTiers)
        {
            var category = Category;
            // If the equipped item is of the same kind, its tier is shown instead of the current
            // one. The sub-category serves as the position in each tier list, so those lists must
            // keep the kinds in the same order.
            for (int t = 0; t < category.tier.Count; t++)
            {
                var row = category.tier[t];
                if (item.subCategory < row.Count && row[item.subCategory].id == category.equippedItemId)
                    ChangeTier(t);
            }
            // Falls back to the first column when the current one is locked for this kind and the
            // item below has not reached level 4. item.tier counts from 1 here, while lock columns
            // count from 0.
            if (currentTier > 0 && IsLocked(item.subCategory, item.tier - 1) && LevelAt(currentTier - 1, currentItemId) <= 3)
                ChangeTier(0);
        }
        // Needed even after ChangeTier, which draws nothing when it refuses and may not have been
        // called at all.
        UpdateItem();
    }

    /// <summary>The item strip: shows the item at <paramref name="position"/> of the current tier.</summary>
    public void SelectItem(int position)
    {
        var list = Category.tier[currentTier];
        if (position < 0 || position >= list.Count || position == currentItemId)
            return;
        // The difference lands exactly on the requested position, so ChangeItem does not wrap.
        // From position 1 to 4 the step is 3.
        ChangeItem(position - currentItemId);
    }

    /// <summary>
    /// The full redraw after a change of selection. The indices must be valid before it is called,
    /// since nearly every step reads ShownItem.
    /// </summary>
    public void UpdateItem()
    {
        // The missing-souls line speaks of the item it was pressed on.
        CancelInvoke(nameof(HideBuyHint));
        HideBuyHint();
        var item = ShownItem;
        currentItemState = item.purchaseState;
        UpdateItemButtons(currentItemState);
        string name = Translator.TranslateText(item.id + "Name");
        if (itemNameText != null)
        {
            itemNameText.Text = item.maxLevel > 1
                ? Translator.TranslateText("LVL") + item.level.ToString(CultureInfo.InvariantCulture) + " " + Accent + name + "</COLOR>"
                : Accent + name + "</COLOR>";
        }
        if (itemDescriptionText != null)
        {
            string text = Translator.TranslateText(item.id + "Description");
            // Category indices from 3 up get an extra line saying that the item can drop from
            // packs.
            if (item.categoryIndex > 2)
                text += "\n" + Accent + Translator.TranslateText("ChanceToDropFromPacks") + "</COLOR>";
            itemDescriptionText.Text = text;
        }
        Dress();
        UpdateStats();
        UpdateTierButtons();
        UpdateChips();
    }

    /// <summary>The display fighter wears the shown item.</summary>
    public void Dress()
    {
        var dresser = playerDresser;
        var item = ShownItem;
        if (dresser == null)
            return;
        // The first three categories clear their slot and then fill each of the item's wield
        // slots, as one item may take several. Clearing first removes the previous preview from
        // slots that the new item does not use.
        switch (currentCategoryId)
        {
            case 0:
            case 1:
            case 2:
                if (currentCategoryId == 0)
                    dresser.UndressWeapon();
                else if (currentCategoryId == 1)
                    dresser.UndressHat();
                else
                    dresser.UndressBracelet();
                foreach (var slot in item.wieldSlots)
                    dresser.DressItem(slot, item.id, -1);
                break;
            case 3:
                dresser.ToggleCloak(true, item);
                break;
            case 4:
                // The plain body first: a skin without its own mask must not keep the previous one.
                dresser.ToggleSkin(false);
                dresser.ToggleSkin(true, item);
                break;
            case PoseCategory:
                dresser.UndressWeapon();
                // A pose item's id doubles as the name of its looping animation.
                playerShowcaseAnim?.State?.SetAnimation(0, item.id, true);
                break;
        }
    }

    public void UpdateItemButtons(int state)
    {
        UpdateUpgradeButtons(state);
        // All three groups are hidden first, then exactly one is shown: buy when not owned, play
        // when equipped, equip when owned but not worn.
        buyButton?.SetActive(false);
        playButtons?.SetActive(false);
        equipButton?.SetActive(false);
        var item = ShownItem;
        if (state == 0)
        {
            buyButton?.SetActive(true);
            bool jade = ItemShop.PaysWithJades(item);
            int price = jade ? GetJadePrice() : GetSoulPrice();
            // A negative price means that there is none to pay and shows as a dash.
            if (buyPriceText != null)
                buyPriceText.Text = price < 0 ? "-" : ToolManager.SetNumberFormat(price);
            if (buyCurrencyIcon != null)
                buyCurrencyIcon.Sprite = SpriteLibrary.Get((jade ? ProgressionArt.Jade : ProgressionArt.Soul) + "Small");
        }
        else if (Category.equippedItemId == item.id)
        {
            playButtons?.SetActive(true);
        }
        else
        {
            equipButton?.SetActive(true);
        }
    }

    public void UpdateUpgradeButtons(int state)
    {
        var item = ShownItem;
        if (state == 0 || item.maxLevel <= 1)
        {
            // Panel 0 holds the whole area, so switching it off is enough for items that are not
            // owned or have a single level.
            upgradePanels.ElementAtOrDefault(0)?.SetActive(false);
            return;
        }
        int shown;
        // Weapons in the first three columns have a next tier to offer. At maximum level they show
        // panel 2, from level 4 panel 3, below that panel 1. A weapon in column 3, like items of
        // other categories, gets only 4 at maximum or 1.
        if (item.categoryIndex == WeaponCategory && currentTier <= 2)
            shown = item.level == item.maxLevel ? 2 : item.level >= 4 ? 3 : 1;
        else
            shown = item.level == item.maxLevel ? 4 : 1;
        for (int p = 1; p < upgradePanels.Length; p++)
            upgradePanels[p]?.SetActive(p == shown);
        if (levelText != null)
        {
            levelText.Text = Translator.TranslateText("LVL") + " " + item.level.ToString(CultureInfo.InvariantCulture) + " / "
                             + item.maxLevel.ToString(CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < levelPips.Count; i++)
        {
            // With a maximum of 5 and level 3, five bars show and the first three are lit.
            levelPips[i].GameObject.SetActive(i < item.maxLevel);
            levelPips[i].Color = i < item.level ? UiTheme.Default.Accent : new Color(1, 1, 1, 0.15f);
        }
        upgradePanels.ElementAtOrDefault(0)?.SetActive(true);
    }

    /// <summary>
    /// An item bought with souls cannot be bought while the souls fall short: its Buy button is disabled rather than
    /// leading to a confirm that cannot be pressed. A jade item's button stays: its popup leads to the store.
    /// </summary>
    private void RefreshBuyButton()
    {
        if (buyButton is not { ActiveSelf: true } || buyButton.GetComponent<Button>() is not { } button)
            return;
        var item = ShownItem;
        int price = GetSoulPrice();
        // Jade items skip the balance test; a negative soul price counts as not affordable.
        bool affordable = ItemShop.PaysWithJades(item) || (price >= 0 && EconomyManager.GetInstance().souls >= price);
        button.Interactable = affordable;
        // The price says why: it reads red while the souls fall short.
        if (buyPriceText != null)
            buyPriceText.Color = affordable ? UiTheme.Default.Text : ShortPriceColor;
    }

    /// <summary>
    /// Marks a price the balance does not cover, and also the reason line written by SayWhy.
    /// </summary>
    public static readonly Color ShortPriceColor = new(1f, 0.42f, 0.36f);

    /// <summary>The line over the Buy button that says why a press on it does nothing; hidden again after a while.</summary>
    public TextLabel? buyHint;

    public const float BuyHintSeconds = 3f;

    /// <summary>A press on the switched-off Buy button: the souls missing, over the button.</summary>
    public void ExplainDeadBuy()
    {
        if (buyHint == null)
            return;
        buyHint.Text = ShortfallText("notEnoughSouls", GetSoulPrice() - EconomyManager.GetInstance().souls);
        buyHint.GameObject.SetActive(true);
        // Drops the timer of an earlier press, so the line stays the full time after the latest
        // one.
        CancelInvoke(nameof(HideBuyHint));
        Invoke(nameof(HideBuyHint), BuyHintSeconds);
    }

    public void HideBuyHint() => buyHint?.GameObject.SetActive(false);

    // Prices of the shown item.

    public int GetSoulPrice() => ItemShop.SoulPrice(ShownItem);

    public int GetJadePrice() => ItemShop.JadePrice(ShownItem);

    /// <summary>
    /// Careful with the overloads: without an argument this is the price in souls, while the one
    /// taking an item gives the price in stones.
    /// </summary>
    public int GetUpgradePrice() => ItemShop.UpgradeSoulPrice(ShownItem);

    public int GetUpgradePrice(Item item) => ItemShop.UpgradeStonePrice(item);

    // Buying.

    public void OpenBuyPopup()
    {
        // Chooses the popup by jadePrice, whereas BuyWithSoul and BuyWithJade test
        // ItemShop.PaysWithJades. The two must agree, or the popup's confirm does nothing.
        if (ShownItem.jadePrice != 0)
            OpenBuyWithJadePopup();
        else
            OpenBuyWithSoulPopup();
    }

    public void OpenBuyWithSoulPopup()
    {
        if (buyPopup == null)
            return;
        if (buyPopup.title != null)
            buyPopup.title.Text = Translator.TranslateText(ShownItem.id + "Name");
        ResetLine(buyPopup, "buy");
        RefreshBuyPopup();
        buyPopup.Open();
    }

    /// <summary>The colour of a price the player cannot pay.</summary>

    private static readonly Color PriceColor = new(0.96f, 0.94f, 0.90f);

    /// <summary>Why a switched-off price button does nothing, in the popup's line: what is missing, or the maximum reached.</summary>
    public static string ShortfallText(string textId, int missing) =>
        Translator.TranslateText(textId).Replace("{0}", ToolManager.SetNumberFormat(Math.Max(0, missing)));

    /// <summary>Puts the reason in the popup's description line, in the warning colour.</summary>
    public static void SayWhy(PopUp? popup, string reason)
    {
        // The reason stays until the popup is next opened, when ResetLine restores text and
        // colour. The per-frame refreshes leave this line alone, so they do not erase it.
        if (popup?.description == null)
            return;
        popup.description.Text = reason;
        popup.description.Color = ShortPriceColor;
    }

    private static void ResetLine(PopUp popup, string textId)
    {
        if (popup.description == null)
            return;
        popup.description.Text = Translator.TranslateText(textId);
        popup.description.Color = UiTheme.Default.MutedText;
    }

    private static void ShowPrice(TextLabel? amount, bool affordable)
    {
        if (amount != null)
            amount.Color = affordable ? PriceColor : ShortPriceColor;
    }

    /// <summary>A press on the switched-off soul price of the buy popup.</summary>
    public void ExplainSoulBuy()
    {
        int price = GetSoulPrice();
        SayWhy(buyPopup, ShortfallText("notEnoughSouls", price - EconomyManager.GetInstance().souls));
    }

    /// <summary>A press on the switched-off jade price of the buy popup.</summary>
    public void ExplainJadeBuy() =>
        SayWhy(buyWithJadePopup, ShortfallText("notEnoughJades", GetJadePrice() - EconomyManager.GetInstance().jades));

    /// <summary>A press on a switched-off upgrade price: the maximum, or what is missing.</summary>
    public void ExplainUpgrade(bool withSoul)
    {
        var item = ShownItem;
        // Covers the cases where more currency would not help: maximum level, or a soul upgrade
        // that is not available at this level or for this item. If the item can still be upgraded,
        // the only way left is stones.
        if (!ItemShop.CanUpgrade(item) || (withSoul && (item.level > ItemShop.LastSoulUpgradeLevel || !ItemShop.SoulUpgradeOffered(item))))
        {
            SayWhy(upgradePopup, Translator.TranslateText(ItemShop.CanUpgrade(item) ? "upgradeWithStonesOnly" : "maxLevel"));
            return;
        }
        if (withSoul)
            SayWhy(upgradePopup, ShortfallText("notEnoughSouls", GetUpgradePrice() - EconomyManager.GetInstance().souls));
        else
            SayWhy(upgradePopup, ShortfallText("notEnoughStones", GetUpgradePrice(item) - (ItemShop.UpgradeStone(item)?.amount ?? 0)));
    }

    private void RefreshBuyPopup()
    {
        if (buyPopup == null || buyPopup.buttons.Length == 0)
            return;
        int price = GetSoulPrice();
        bool affordable = price >= 0 && EconomyManager.GetInstance().souls >= price;
        buyPopup.buttons[0].Interactable = affordable;
        if (buyPopup.amounts.Length > 0)
        {
            buyPopup.amounts[0].Text = price < 0 ? "-" : ToolManager.SetNumberFormat(price);
            ShowPrice(buyPopup.amounts[0], affordable);
        }
    }

    public void OpenBuyWithJadePopup()
    {
        if (buyWithJadePopup == null)
            return;
        if (buyWithJadePopup.title != null)
            buyWithJadePopup.title.Text = Translator.TranslateText(ShownItem.id + "Name");
        ResetLine(buyWithJadePopup, "buy");
        RefreshJadePopup();
        buyWithJadePopup.Open();
    }

    private void RefreshJadePopup()
    {
        int price = GetJadePrice();
        bool affordable = EconomyManager.GetInstance().jades >= price;
        if (jadeBuyButton != null)
            jadeBuyButton.Interactable = affordable;
        if (jadePopupPriceAmount != null)
            jadePopupPriceAmount.Text = price.ToString(CultureInfo.InvariantCulture);
        ShowPrice(jadePopupPriceAmount, affordable);
    }

    public void BuyWithSoul()
    {
        // The popup stays open when the purchase is refused, so the player can read its price or
        // the reason.
        if (ItemShop.PaysWithJades(ShownItem) || !ItemShop.TryBuy(ShownItem))
            return;
        buyPopup?.Close();
        AfterBuying();
    }

    public void BuyWithJade()
    {
        if (!ItemShop.PaysWithJades(ShownItem) || !ItemShop.TryBuy(ShownItem))
            return;
        buyWithJadePopup?.Close();
        AfterBuying();
    }

    /// <summary>The "Equipped" of the shown item; held clear of toasts for a moment after a purchase or a change.</summary>
    public KeepClearOfToasts? equippedNotice;

    public const float EquippedReadSeconds = 3f;

    private void AfterBuying()
    {
        // The item is owned now, so state 1 is set directly. Whether the play or the equip buttons
        // follow depends on the category's equipped id after the purchase.
        currentItemState = 1;
        UpdateItemButtons(1);
        UpdateChips();
        equippedNotice?.Hold(EquippedReadSeconds);
    }

    public void EquipItem()
    {
        // Only an owned item is offered for wearing.
        if (ShownItem.purchaseState != 1)
            return;
        // Equipping comes before the redraws, because both compare the item with the category's
        // equipped id.
        ShownItem.Equip();
        UpdateItemButtons(1);
        UpdateChips();
        equippedNotice?.Hold(EquippedReadSeconds);
    }

    // Upgrading.

    public void UpgradeButtonPressed() => OpenUpgradePopup();

    public void OpenUpgradePopup()
    {
        if (upgradePopup == null)
            return;
        var item = ShownItem;
        if (upgradePopup.title != null)
            upgradePopup.title.Text = Translator.TranslateText(item.id + "Name");
        if (upgradeStoneImage != null && ItemShop.UpgradeStone(item) is { } stone)
            upgradeStoneImage.Sprite = SpriteLibrary.Get(ProgressionArt.Stone(stone.id));
        ResetLine(upgradePopup, "upgrade");
        RefreshUpgradePopup();
        upgradePopup.Open();
    }

    private void RefreshUpgradePopup()
    {
        if (upgradePopup == null || upgradePopup.buttons.Length < 2 || upgradePopup.amounts.Length < 2)
            return;
        var item = ShownItem;
        bool canUpgrade = ItemShop.CanUpgrade(item);
        // Past the last level that souls can pay for, the soul price becomes a dash. It keeps the
        // normal colour, since nothing is missing.
        if (item.level > ItemShop.LastSoulUpgradeLevel)
        {
            upgradePopup.buttons[0].Interactable = false;
            upgradePopup.amounts[0].Text = "-";
            ShowPrice(upgradePopup.amounts[0], true);
        }
        else
        {
            int price = GetUpgradePrice();
            bool affordable = EconomyManager.GetInstance().souls >= price;
            upgradePopup.buttons[0].Interactable = canUpgrade && ItemShop.SoulUpgradeOffered(item) && affordable;
            upgradePopup.amounts[0].Text = price < 0 ? "-" : ToolManager.SetNumberFormat(price);
            ShowPrice(upgradePopup.amounts[0], affordable || price < 0);
        }
        int stones = GetUpgradePrice(item);
        int held = ItemShop.UpgradeStone(item)?.amount ?? 0;
        // Both prices also need CanUpgrade, so at the maximum level neither button can be pressed
        // even with a full balance. A missing stone entry counts as 0 held.
        upgradePopup.buttons[1].Interactable = canUpgrade && held >= stones;
        upgradePopup.amounts[1].Text = stones.ToString(CultureInfo.InvariantCulture);
        ShowPrice(upgradePopup.amounts[1], held >= stones);
        if (upgradeStoneCount != null)
            upgradeStoneCount.Text = "x" + held.ToString(CultureInfo.InvariantCulture);
    }

    public void UpgradeItem(bool withSoul)
    {
        if (!ItemShop.TryUpgrade(ShownItem, withSoul))
            return;
        upgradePopup?.Close();
        // Redraws level, price panels, stats and tier columns. An upgrade from level 3 to 4 can
        // open the next column here without a stone.
        UpdateItem();
        UpdateUpgradeButtons(1);
        UpdateTierButtons();
    }

    public void UpgradeWithSouls() => UpgradeItem(true);

    public void UpgradeWithStones() => UpgradeItem(false);

    // Tier columns.

    public void TierUpgradeButtonPressed() => OpenTierUpgradePopup();

    public void OpenTierUpgradePopup()
    {
        if (tierUpgradePopup == null)
            return;
        var item = ShownItem;
        if (tierUpgradePopup.title != null)
        {
            tierUpgradePopup.title.Text = TierTitle(item);
        }
        RefreshTierUpgradePopup();
        tierUpgradePopup.Open();
    }

    /// <summary>"T2 Sword": the tier to unlock and the weapon kind it is for, the kind in the player's language.</summary>
    public static string TierTitle(Item item)
    {
        string subCategory = item.getSubCategory();
        // The text id is "kind" plus the sub-category without spaces: "Long Bow" gives
        // "kindLongBow". Without such a text the raw sub-category is shown.
        string kindId = "kind" + subCategory.Replace(" ", "", StringComparison.Ordinal);
        string kind = Translator.HasText(kindId) ? Translator.TranslateText(kindId) : subCategory;
        // GetLockedTier counts from 0, so column 1 reads as T2.
        return "T" + (item.GetLockedTier() + 1).ToString(CultureInfo.InvariantCulture) + " " + kind;
    }

    private void RefreshTierUpgradePopup()
    {
        // Nothing to unlock means nothing to spend a stone on.
        if (tierUpgradeButton != null)
            tierUpgradeButton.Interactable = (ItemShop.TierStoneOf()?.amount ?? 0) > 0 && ShownItem.GetLockedTier() > 0;
        if (tierPopupStoneCount != null)
            tierPopupStoneCount.Text = "x" + (ItemShop.TierStoneOf()?.amount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void TierUpgrade()
    {
        // Returns the column it opened; zero or less means that nothing was unlocked, and the
        // popup stays open.
        int column = ItemShop.TryUnlockTier(ShownItem);
        if (column <= 0)
            return;
        tierUpgradePopup?.Close();
        UpdateTierButtons();
        // Comes after the unlock, because ChangeTier refuses a column that is still locked.
        ChangeTier(column);
    }

    public void NextTierButtonPressed()
    {
        // Only guards the end of the row; ChangeTier still decides whether the next column is
        // open.
        if (currentTier + 1 < Category.numberOfTiers)
            ChangeTier(currentTier + 1);
    }

    // Other screens.

    public void ShopClicked() => Shop()?.Open();

    public void PacksClicked() => SceneLoader.ChangeTo(SceneIndex.Packs);

    public void Back() => SceneLoader.ChangeTo(SceneIndex.MainMenu);

    public void SurvivalClicked() => SceneLoader.ChangeTo(SceneIndex.Survival);

    /// <summary>The argument is not used: both rankings open on the same screen.</summary>
    public void RankingsClicked(bool showDaily) => RankingsSignIn.Run(loadingObject);

    /// <summary>Escape closes the popup on top (the store first), otherwise leaves for the main menu.</summary>
    public void EscapePressed()
    {
        // One press closes one layer. The store is tested first, then the popups in the order of
        // the array below, and only with none open does the screen change.
        if (Shop() is { isOpen: true } store)
        {
            store.Close();
            return;
        }
        var open = new[] { statPopup, tierUpgradePopup, upgradePopup, buyWithJadePopup, buyPopup }.FirstOrDefault(p => p is { isOpen: true });
        if (open != null)
            open.Close();
        else
            Back();
    }

    public PopUp? Shop()
    {
        // The panel's own store popup is used while it is alive; otherwise the shared one, if
        // available. Null means no store, so callers must check.
        if (shopPopUp is { IsDestroyed: false } own && own.GameObject.IsAlive)
            return own;
        return StorePopup.IsAvailable ? StorePopup.Current : null;
    }

    /// <summary>Puts the shown item back on the fighter after the stat popup showed a move.</summary>
    public void StatPopupClosed()
    {
        if (!IsInitialized)
            return;
        // The pose preview is shown without a weapon, so it is hidden again before Dress restarts
        // the pose.
        if (currentCategoryId == PoseCategory)
            playerDresser?.SetWeaponVisible(false);
        Dress();
    }

    private void UpdateChips()
    {
        var list = Category.tier[currentTier];
        // Chip i stands for position i of the current tier. Spare chips are hidden, and items
        // beyond the last chip have none but still count in the total.
        for (int i = 0; i < itemChips.Count; i++)
        {
            var chip = itemChips[i];
            bool shown = i < list.Count;
            chip.GameObject.SetActive(shown);
            if (shown)
                chip.Show(list[i].purchaseState == 1, list[i].id == Category.equippedItemId, i == currentItemId);
        }
        if (itemCounterText != null)
        {
            itemCounterText.Text = (currentItemId + 1).ToString(CultureInfo.InvariantCulture) + " / "
                                   + list.Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private bool IsLocked(int subCategory, int tier)
    {
        var locks = Category.categoryTierLocks;
        // A sub-category or tier outside the lock table counts as not locked, so callers that need
        // a real column check its range themselves, as ChangeTier does.
        return subCategory >= 0 && subCategory < locks.GetLength(0) && tier >= 0 && tier < locks.GetLength(1) && locks[subCategory, tier];
    }

    /// <summary>Level of the item at <paramref name="position"/> of tier list <paramref name="tier"/>; 0 when there is none.</summary>
    private int LevelAt(int tier, int position)
    {
        var lists = Category.tier;
        // The 0 for a missing item falls below the level 4 threshold, so a gap in the lists does
        // not open a column.
        return tier >= 0 && tier < lists.Count && position >= 0 && position < lists[tier].Count ? lists[tier][position].level : 0;
    }
}
