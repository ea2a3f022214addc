using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Rewards;

/// <summary>The offers' part of the store: three car cells in a row, each with its watch-a-break button.</summary>
public sealed partial class SingleCardOffer
{
    /// <summary>How much larger than a garage cell an offer cell is drawn.</summary>
    public const float OfferScale = 1.35f;

    /// <summary>The parent of the offer cells.</summary>
    public UiRect? singleOfferCardParent;

    /// <summary>The three cells in slot order.</summary>
    public readonly List<GarageCarCell> cells = [];

    /// <summary>Each cell's watch-a-break button, in slot order.</summary>
    public readonly List<UiButton> adButtons = [];

    /// <summary>Shown below the offers' start level instead of the cells.</summary>
    public GameObject? lockedNote;

    /// <summary>The slot whose break is running; a second tap meanwhile does nothing.</summary>
    private int _watching = -1;

    protected override void Start() => Refresh();

    /// <summary>Deals today's offers if there are any and shows them; below the start level only a note.</summary>
    public void Refresh()
    {
        var available = OffersAvailable();
        var unlocked = Var.currentLevel >= Var.singleCardOfferStartLevel;
        lockedNote?.SetActive(!unlocked);
        singleOfferCardParent?.GameObject.SetActive(unlocked);
        if (!unlocked)
        {
            return;
        }
        if (available)
        {
            CheckOffers();
        }
        Setup();
    }

    /// <summary>Builds the three cells afresh: a car, or the locked look for a slot that is closed, empty or claimed.</summary>
    public void Setup()
    {
        if (singleOfferCardParent is null)
        {
            return;
        }
        foreach (var child in singleOfferCardParent.Transform.Children.ToArray())
        {
            child.GameObject.Destroy();
        }
        cells.Clear();
        adButtons.Clear();
        for (var slot = 0; slot < SlotCount; slot++)
        {
            // the garage's cell, a size larger: three fill the store's width
            var x = (slot - 1) * (OfferScale * GarageLayout.CellSize.X + 40f);
            var holder = UiRect.Create("Offer" + slot, singleOfferCardParent).Place(UiAnchor.Top, new Vector2(x, 0f), new Vector2(GarageLayout.CellSize.X, GarageLayout.CellSize.Y + 110f));
            holder.Scale = new Vector2(OfferScale);
            var cell = GarageLayout.MakeCell(holder, false);
            cell.Rect.Place(UiAnchor.Top, Vector2.Zero, GarageLayout.CellSize);
            cell.cell_index = slot;
            var ad = UiKit.Button(holder, "Watch", BraskKit.getLocalizedString("offer_free"), UiKit.Orange, UiKit.GoldDark, new Vector2(GarageLayout.CellSize.X + 10f, 90f), Vector2.Zero, () => { }, UiIconKind.Video, 40f);
            ad.Rect.Place(UiAnchor.Bottom, Vector2.Zero, new Vector2(GarageLayout.CellSize.X + 10f, 90f));
            var name = Var.singleCarOffers[slot];
            var shown = SlotOpen(slot) && !string.IsNullOrEmpty(name) && !Var.singleCarOffersClaimed[slot] && Var.GetCar(name) is not null;
            if (shown)
            {
                cell.skin = Var.GetCar(Var.unlockedCars.Find(c => c.carName == name) ?? new SaveCar(name!, 1));
                // an offer is always one of the player's own cars
                cell.skin!.carUnlocked = true;
                cell.updateContent();
                var index = slot;
                cell.button!.OnClick += () => OnOfferClick(cells[index]);
                ad.OnClick += () => OnOfferClick(cells[index]);
            }
            else
            {
                cell.skin = null;
                cell.updateContent();
                cell.content_locked?.SetActive(true);
                ad.GameObject.SetActive(false);
            }
            cells.Add(cell);
            adButtons.Add(ad);
        }
    }

    /// <summary>A tap on an offer: the rewarded break for its card; the card comes when the break rewards.</summary>
    public void OnOfferClick(GarageCarCell cell)
    {
        var slot = cell.cell_index;
        if (_watching >= 0 || slot is < 0 or >= SlotCount || Var.singleCarOffersClaimed[slot])
        {
            return;
        }
        _watching = slot;
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_single_card, rewarded => RecieveOffer(cell, rewarded));
    }

    /// <summary>After the break: nothing without a reward; otherwise the slot is claimed and its card revealed and given.</summary>
    public void RecieveOffer(GarageCarCell cell, bool wasRewarded)
    {
        _watching = -1;
        if (!wasRewarded || IsDestroyed)
        {
            return;
        }
        var slot = cell.cell_index;
        var name = Var.singleCarOffers[slot];
        if (Var.GetCar(name) is not { } skin || !Claim(slot))
        {
            return;
        }
        if (slot < adButtons.Count)
        {
            adButtons[slot].Interactable = false;
        }
        // revealed and given at once, so that closing the game during the reveal loses nothing
        if (The.gameUI is { } ui)
        {
            ui.ShowCardReward([CardStruct.Create(skin)]);
        }
        else
        {
            CarGifts.Give([skin.carName]);
        }
        Refresh();
    }

    /// <summary>Builds the offers' section under the store's content.</summary>
    internal static SingleCardOffer Build(UiRect content, Vector2 position)
    {
        var section = UiRect.Create("SingleCardOffer", content).Place(UiAnchor.Top, position, new Vector2(1000f, 760f));
        var title = UiKit.Label(section, "Title", BraskKit.getLocalizedString("daily_offers"), 76f, UiKit.Gold, outline: 8f);
        title.Rect.Place(UiAnchor.Top, Vector2.Zero, new Vector2(900f, 100f));
        var cells = UiRect.Create("Cells", section).Place(UiAnchor.Top, new Vector2(0f, -120f), new Vector2(1000f, 620f));
        var note = UiKit.Label(section, "Locked", LevelPlate.Fill("daily_offers_locked", Var.singleCardOfferStartLevel.ToString(System.Globalization.CultureInfo.CurrentCulture)), 56f, UiKit.Cream);
        note.Rect.Place(UiAnchor.Top, new Vector2(0f, -160f), new Vector2(900f, 120f));
        UiKit.Icon(note.Rect, "LockIcon", UiIconKind.Lock, UiKit.Grey, new Vector2(120f), new Vector2(0f, -140f), UiAnchor.Bottom);
        var offer = section.GameObject.AddComponent<SingleCardOffer>();
        offer.singleOfferCardParent = cells;
        offer.lockedNote = note.GameObject;
        return offer;
    }
}
