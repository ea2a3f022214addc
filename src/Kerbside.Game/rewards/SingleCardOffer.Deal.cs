using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Rewards;

/// <summary>
/// The store's three daily single-card offers: each day up to three cars of the player's own collection
/// are offered, one card each, claimed by watching a rewarded break. Slot 0 offers a car of the deck,
/// slots 1 and 2 any owned car; no slot offers a legendary car and no two slots the same car. The deal is
/// kept in the save game (<see cref="Var.singleCarOffers"/>, <see cref="Var.singleCarOffersClaimed"/>) and
/// the day of the deal in the settings store.
/// </summary>
public sealed partial class SingleCardOffer : Component
{
    /// <summary>Draws a slot makes before it stays empty.</summary>
    public const int DrawsPerSlot = 100;

    public const int SlotCount = 3;

    private static DateTime Today => App.HasCurrent ? App.Current.Platform.LocalNow : DateTime.Now;

    /// <summary>The day of the year of the last deal; −1 before the first.</summary>
    public static int OfferDay
    {
        get => App.HasCurrent ? App.Current.Settings.GetInt(SettingsKeys.SingleOfferDay, -1) : -1;
        private set
        {
            if (App.HasCurrent)
            {
                App.Current.Settings.SetInt(SettingsKeys.SingleOfferDay, value);
            }
        }
    }

    /// <summary>Whether slot <paramref name="slot"/> is open at the current level.</summary>
    public static bool SlotOpen(int slot) => Var.currentLevel >= Var.singleCardLevelRequirement[slot];

    /// <summary>
    /// The store has something to offer: not below the offers' start level; then an unclaimed slot that
    /// holds a car, or a new day (whose deal is still to come).
    /// </summary>
    public static bool OffersAvailable()
    {
        if (Var.currentLevel < Var.singleCardOfferStartLevel)
        {
            return false;
        }
        Normalise();
        for (var i = 0; i < SlotCount; i++)
        {
            if (!string.IsNullOrEmpty(Var.singleCarOffers[i]) && !Var.singleCarOffersClaimed[i])
            {
                return true;
            }
        }
        return Today.DayOfYear != OfferDay;
    }

    /// <summary>
    /// Deals today's offers: on a new day all three slots afresh, otherwise only the empty slots that have
    /// opened since. Stores the day and saves the game.
    /// </summary>
    public static void CheckOffers()
    {
        Normalise();
        var day = Today.DayOfYear;
        if (day != OfferDay)
        {
            Var.singleCarOffers = new string?[SlotCount];
            Var.singleCarOffersClaimed = new bool[SlotCount];
        }
        for (var i = 0; i < SlotCount; i++)
        {
            if (string.IsNullOrEmpty(Var.singleCarOffers[i]) && !Var.singleCarOffersClaimed[i] && SlotOpen(i))
            {
                Var.singleCarOffers[i] = DrawCandidate(i);
            }
        }
        OfferDay = day;
        Var.Save();
    }

    /// <summary>Marks a slot claimed and saves; false (nothing changed) when it holds no car or was claimed already.</summary>
    public static bool Claim(int slot)
    {
        Normalise();
        if (slot is < 0 or >= SlotCount || string.IsNullOrEmpty(Var.singleCarOffers[slot]) || Var.singleCarOffersClaimed[slot])
        {
            return false;
        }
        Var.singleCarOffersClaimed[slot] = true;
        Var.Save();
        return true;
    }

    private static string? DrawCandidate(int slot)
    {
        var pool = slot == 0 ? Var.selectedCars : Var.unlockedCars;
        if (pool.Count == 0)
        {
            return null;
        }
        for (var attempt = 0; attempt < DrawsPerSlot; attempt++)
        {
            var name = pool[Rng.Shared.Range(0, pool.Count)].carName;
            if (Var.GetCar(name) is not { } skin || skin.rarity == CarRarity.Legendary || AlreadyOffered(name, slot))
            {
                continue;
            }
            return name;
        }
        return null;
    }

    private static bool AlreadyOffered(string name, int slot)
    {
        for (var i = 0; i < SlotCount; i++)
        {
            if (i != slot && Var.singleCarOffers[i] == name)
            {
                return true;
            }
        }
        return false;
    }

    // A save written by hand (or by an older game) may hold arrays of another length: the slots are read by index.
    private static void Normalise()
    {
        if (Var.singleCarOffers is not { Length: SlotCount })
        {
            var offers = new string?[SlotCount];
            Array.Copy(Var.singleCarOffers ?? [], offers, Math.Min(SlotCount, Var.singleCarOffers?.Length ?? 0));
            Var.singleCarOffers = offers;
        }
        if (Var.singleCarOffersClaimed is not { Length: SlotCount })
        {
            var claimed = new bool[SlotCount];
            Array.Copy(Var.singleCarOffersClaimed ?? [], claimed, Math.Min(SlotCount, Var.singleCarOffersClaimed?.Length ?? 0));
            Var.singleCarOffersClaimed = claimed;
        }
    }
}
