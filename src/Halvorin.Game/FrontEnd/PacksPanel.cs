/*
 * Runs the pack screen from the lists in SetupManager.data: Start ties buttons and slots to
 * entries by index, and Update then refreshes counts, fades the contents in and steps the reveal.
 * OpenPack spends a held pack and goes on to PackOpened, or falls back to BuyPack when none is
 * held. BuyPack only fills and opens the popup; PackBought takes the jades and adds the pack.
 * These steps share selectedPack, which must be set before UpdateBuyButton, PackBought or
 * PackOpened reads it. PackOpened queues slots in toReveal, and StepReveal moves them through
 * popping to full size.
 */
using System.Globalization;
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Audio;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.FrontEnd;

/// <summary>The packs screen: buy packs with jades, open them, see the stones held.</summary>
public sealed class PacksPanel : Component
{
    /// <summary>
    /// Layout of packItems: slot 0 is the jades, slot n + 1 is stone kind n, and slot 12 is the
    /// dropped item. Stone kind 11 would land on slot 12, so the loops skip it.
    /// </summary>
    public const int JadeSlot = 0;
    public const int ItemSlot = 12;
    /// <summary>
    /// Index of the pack that BuyPack refuses and whose buy choice Start hides, whatever its price.
    /// </summary>
    public const int UnsoldPack = 3;
    public const float ItemNameSize = 22;

    /// <summary>The text id of what pack <paramref name="index"/> holds.</summary>
    public static string ContentsId(int index) => "packContents" + index.ToString(CultureInfo.InvariantCulture);

    private const int DescribedPacks = 3;

    public List<PackButton> packButtons = new();
    public BuyPopup? buyPackPopup;
    public PopUp? shopPopUp;
    public List<PackItemObject> smallPackItems = new();
    public List<PackItemObject> packItems = new();
    public CanvasGroup? packItemsCanvas;
    public AudioSource? audioSource;
    public AudioClip? packOpenedClip;
    public bool packOpened;
    public int selectedPack;

    /// <summary>Horizontal room of one contents slot when the shown slots are centred in a row.</summary>
    public float slotSpacing = 92;

    /// <summary>Seconds between two parts of an opened pack coming into view.</summary>
    public const float RevealStep = 0.4f;

    /// <summary>How large a part starts as it pops in, before it settles at its size.</summary>
    public const float RevealPop = 1.5f;

    /// <summary>The opened pack's parts still to show, in order; a click shows them all at once.</summary>
    private readonly List<PackItemObject> toReveal = new();
    /// <summary>
    /// Slots already visible but still shrinking to full size, with the unscaled seconds since each
    /// appeared.
    /// </summary>
    private readonly List<(PackItemObject Slot, float Age)> popping = new();
    /// <summary>
    /// Unscaled seconds towards the next part; what is left over after a part carries into the next
    /// wait.
    /// </summary>
    private float revealClock;
    private int revealStartFrame;

    /// <summary>An opened pack's parts are still coming into view.</summary>
    public bool Revealing => toReveal.Count > 0;

    /// <summary>The contents of the last opening (for the screen and for tests).</summary>
    public PackContents? lastContents;

    /// <summary>
    /// Start and every Update go through this, so the catalogue must be loaded before the panel
    /// runs.
    /// </summary>
    private static ConfigRoot Data => SetupManager.data ?? throw new InvalidOperationException("The catalogue is not loaded.");

    protected override void Start()
    {
        var data = Data;
        if (packItemsCanvas != null)
            packItemsCanvas.Alpha = 0;
        for (int i = 0; i < packButtons.Count && i < data.packs.Count; i++)
        {
            var button = packButtons[i];
            button.index = i;
            button.panel = this;
            if (button.amountText != null)
                button.amountText.Text = AmountText(data.packs[i].amount);
            bool sold = data.packs[i].price != 0;
            if (button.priceText != null && sold)
                button.priceText.Text = data.packs[i].price.ToString(CultureInfo.InvariantCulture);
            // A price of 0 marks a pack as not for sale: its buy choice is hidden and its price
            // label is left untouched.
            button.buyObject?.SetActive(sold && i != UnsoldPack);
        }
        foreach (var slot in packItems)
            slot.GameObject.SetActive(false);
        for (int n = 0; n < data.packItems.Count; n++)
        {
            string id = data.packItems[n].id;
            // The large slots are shifted by one because the jades come first; the small list
            // below has no jade slot and uses n directly.
            if (n + 1 < packItems.Count && n + 1 != ItemSlot)
            {
                packItems[n + 1].itemId = id;
                if (packItems[n + 1].image != null)
                    packItems[n + 1].image!.Sprite = SpriteLibrary.Get(ProgressionArt.Stone(id));
            }
            if (n < smallPackItems.Count)
            {
                smallPackItems[n].itemId = id;
                if (smallPackItems[n].image != null)
                    smallPackItems[n].image!.Sprite = SpriteLibrary.Get(ProgressionArt.Stone(id) + "Small");
            }
        }
        RefreshCounts();
    }

    protected override void Update()
    {
        RefreshCounts();
        // The fade runs on game time and takes one second, while the reveal runs on unscaled time.
        // Until the first opening packOpened is false and the canvas stays at the 0 set in Start.
        if (packOpened && packItemsCanvas != null && packItemsCanvas.Alpha < 1)
            packItemsCanvas.Alpha = Math.Min(1, packItemsCanvas.Alpha + Time.DeltaTime);
        StepReveal();
    }

    /// <summary>One part of the pack after another, each popping in; a click (or key) shows the rest at once.</summary>
    private void StepReveal()
    {
        if (Revealing)
        {
            // Not the click that opened the pack (a quick click goes down and up in one frame).
            bool skip = Time.FrameCount > revealStartFrame &&
                        (Input.AnyTouchBegan || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space));
            revealClock += Time.UnscaledDeltaTime;
            // A loop, not a single test, so a long frame catches up: with 0.9 on the clock two
            // parts appear and 0.1 stays. A skip ignores the clock and empties the queue.
            while (toReveal.Count > 0 && (skip || revealClock >= RevealStep))
            {
                if (!skip)
                    revealClock -= RevealStep;
                var slot = toReveal[0];
                toReveal.RemoveAt(0);
                slot.GameObject.SetActive(true);
                if (skip)
                    slot.Transform.LocalScale = Vector2.One;
                else
                    popping.Add((slot, 0));
            }
            if (skip)
            {
                // Parts caught halfway through their pop need full size here, because once they
                // leave the list nothing shrinks them further.
                foreach (var (slot, _) in popping)
                    slot.Transform.LocalScale = Vector2.One;
                popping.Clear();
            }
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited. A part added
        // above is stepped in the same frame, so it gets its enlarged scale before it is seen.
        for (int i = popping.Count - 1; i >= 0; i--)
        {
            var (slot, age) = popping[i];
            age += Time.UnscaledDeltaTime;
            // The pop lasts three quarters of a step, 0.3 s, so a part normally settles before the
            // next one appears.
            float t = Math.Min(1, age / (RevealStep * 0.75f));
            // Eases out from 1.5 to 1, fast at first: t = 0.5 gives 1.5 - 0.5 * 0.75 = 1.125, and
            // t = 1 gives exactly 1.
            slot.Transform.LocalScale = Vector2.One * (RevealPop + (1 - RevealPop) * (1 - (1 - t) * (1 - t)));
            if (t >= 1)
                popping.RemoveAt(i);
            else
                popping[i] = (slot, age);
        }
    }

    /// <summary>Shows every part of the opened pack now (the click that skips the reveal).</summary>
    public void SkipReveal()
    {
        foreach (var slot in toReveal)
        {
            slot.GameObject.SetActive(true);
            slot.Transform.LocalScale = Vector2.One;
        }
        toReveal.Clear();
        foreach (var (slot, _) in popping)
            slot.Transform.LocalScale = Vector2.One;
        popping.Clear();
    }

    private void RefreshCounts()
    {
        var data = Data;
        for (int n = 0; n < smallPackItems.Count && n < data.packItems.Count; n++)
        {
            // Stones whose slot still waits in toReveal are held back, so the count does not give
            // them away: 7 held with 2 unrevealed reads 5, then 7 once the slot is shown.
            if (smallPackItems[n].amount != null)
                smallPackItems[n].amount!.Text = (data.packItems[n].amount - Unrevealed(n)).ToString(CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < packButtons.Count && i < data.packs.Count; i++)
        {
            if (packButtons[i].amountText != null)
                packButtons[i].amountText!.Text = AmountText(data.packs[i].amount);
        }
        // Checked each frame while the popup is open, so the confirm button follows a change in
        // the jades held.
        if (buyPackPopup != null && buyPackPopup.isOpen)
            UpdateBuyButton();
    }

    /// <summary>Stones of kind <paramref name="n"/> the opened pack gave that the reveal has not shown yet.</summary>
    private int Unrevealed(int n) =>
        lastContents is { } contents && n < contents.stoneCounts.Length && n + 1 < packItems.Count && n + 1 != ItemSlot
        && toReveal.Contains(packItems[n + 1])
            ? contents.stoneCounts[n]
            : 0;

    private static string AmountText(int amount) => "x" + amount.ToString(CultureInfo.InvariantCulture);

    public void OpenPack(int index)
    {
        var packs = Data.packs;
        if (index < 0 || index >= packs.Count)
            return;
        // With none held, opening turns into an offer to buy; for the unsold pack BuyPack returns
        // at once and nothing happens.
        if (packs[index].amount <= 0)
        {
            BuyPack(index);
            return;
        }
        selectedPack = index;
        // The reveal starts only if the pack itself reports that it was opened.
        if (packs[index].Open())
            PackOpened();
    }

    public void BuyPack(int index)
    {
        var packs = Data.packs;
        if (index == UnsoldPack || index < 0 || index >= packs.Count || buyPackPopup == null)
            return;
        // Set before UpdateBuyButton below, which compares the jades with the selected pack's
        // price; PackBought later charges for the same pack.
        selectedPack = index;
        int price = packs[index].price;
        if (buyPackPopup.title != null)
        {
            buyPackPopup.title.Text = Translator.TranslateText("buyFor") + " " + price.ToString(CultureInfo.InvariantCulture)
                                      + " " + Translator.TranslateText("jadesCount");
        }
        if (buyPackPopup.description != null && index < DescribedPacks)
            buyPackPopup.description.Text = Translator.TranslateText(ContentsId(index));
        if (buyPackPopup.amounts.Length > 0)
            buyPackPopup.amounts[0].Text = price.ToString(CultureInfo.InvariantCulture);
        UpdateBuyButton();
        buyPackPopup.Open();
    }

    /// <summary>Without a store to send the player to, a pack the jades cannot cover cannot be confirmed.</summary>
    private void UpdateBuyButton()
    {
        if (buyPackPopup == null || buyPackPopup.buttons.Length == 0)
            return;
        // With a shop to open, the button stays usable even when the jades fall short, since
        // PackBought then leads there.
        bool covered = EconomyManager.GetInstance().jades >= Data.packs[selectedPack].price;
        buyPackPopup.buttons[0].Interactable = covered || Shop() != null;
    }

    /// <summary>The buy popup's confirm button.</summary>
    public void PackBought()
    {
        var pack = Data.packs[selectedPack];
        // The pack is added only after the payment succeeds. On failure nothing is gained and the
        // buy popup makes way for the shop, if there is one.
        if (!EconomyManager.GetInstance().TryBuyWithJade(pack.price))
        {
            buyPackPopup?.Close();
            Shop()?.Open();
            return;
        }
        pack.Gain(1);
        buyPackPopup?.Close();
    }

    /// <summary>
    /// Draws and shows the contents of selectedPack. It does not check that a pack is held;
    /// OpenPack does that first.
    /// </summary>
    public void PackOpened()
    {
        var data = Data;
        if (packItemsCanvas != null)
            packItemsCanvas.Alpha = 0;
        packOpened = true;
        if (audioSource != null && packOpenedClip != null)
            audioSource.PlayOneShot(packOpenedClip);
        // Clears the last opening's slots, because the layout and the reveal queue below are both
        // built from whichever slots are active.
        foreach (var slot in packItems)
            slot.GameObject.SetActive(false);

        var contents = PackOpener.Open(data.packs[selectedPack], data);
        lastContents = contents;
        for (int n = 0; n < contents.stoneCounts.Length; n++)
        {
            // Kinds the pack did not give, or that have no slot of their own, are left out of the
            // row.
            if (contents.stoneCounts[n] <= 0 || n + 1 >= packItems.Count || n + 1 == ItemSlot)
                continue;
            var slot = packItems[n + 1];
            slot.GameObject.SetActive(true);
            if (slot.amount != null)
                slot.amount.Text = AmountText(contents.stoneCounts[n]);
            slot.itemId = data.packItems[n].id;
        }
        if (packItems.Count > JadeSlot)
        {
            var jadeSlot = packItems[JadeSlot];
            jadeSlot.GameObject.SetActive(true);
            if (jadeSlot.amount != null)
                jadeSlot.amount.Text = contents.jades.ToString(CultureInfo.InvariantCulture);
        }
        if (contents.item != null && packItems.Count > ItemSlot)
        {
            var itemSlot = packItems[ItemSlot];
            itemSlot.GameObject.SetActive(true);
            itemSlot.GotItem(contents.itemKind, contents.item.id);
            if (itemSlot.amount != null)
            {
                // The item slot's label carries the item's name instead of an amount. Its size
                // goes back to 22 before shrinking, so a long name last time does not leave this
                // one small.
                itemSlot.amount.Text = Translator.TranslateText(contents.item.id + "Name");
                itemSlot.amount.FontSize = ItemNameSize;
                itemSlot.amount.ShrinkToFit(0.7f);
            }
        }
        // Must run while the slots are still active, since it counts only active ones; they are
        // hidden for the reveal afterwards.
        LayOutShownSlots();
        // The parts come into view one after another, the first at once.
        SkipReveal();
        toReveal.AddRange(packItems.Where(s => s.GameObject.ActiveSelf));
        foreach (var slot in toReveal)
            slot.GameObject.SetActive(false);
        // A full step on the clock makes the next StepReveal show the first part without waiting.
        revealClock = RevealStep;
        revealStartFrame = Time.FrameCount;
    }

    /// <summary>Centres the shown slots in one row, jades first and the item last.</summary>
    private void LayOutShownSlots()
    {
        var shown = packItems.Where(s => s.GameObject.ActiveSelf).ToList();
        float width = slotSpacing * shown.Count;
        for (int i = 0; i < shown.Count; i++)
        {
            var rt = shown[i].GetComponent<RectTransform>();
            if (rt == null)
                continue;
            float extra = shown[i] == packItems.ElementAtOrDefault(ItemSlot) ? slotSpacing * 0.5f : 0;
            // Three slots at 92 make a row of 276 with centres at -92, 0 and 92. An item in last
            // place moves a further 46 right, to 138, which sets it apart from the stones. The
            // height is kept.
            rt.AnchoredPosition = new Vector2(-width / 2 + slotSpacing * (i + 0.5f) + extra, rt.AnchoredPosition.Y);
        }
    }

    public void ShopClicked() => Shop()?.Open();

    public void BackButtonPressed() => SceneLoader.ChangeTo(SceneIndex.MainMenu);

    /// <summary>
    /// Prefers the panel's own popup while it is alive, then the shared store popup if available.
    /// Null means there is no shop, and callers then open nothing.
    /// </summary>
    private PopUp? Shop()
    {
        if (shopPopUp is { IsDestroyed: false } own && own.GameObject.IsAlive)
            return own;
        return StorePopup.IsAvailable ? StorePopup.Current : null;
    }
}
