using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Rewards;
using Kerbside.Game.Services;

namespace Kerbside.Game.Ui;

/// <summary>The main menu's card offer at start-up: after a lost run of enough parks, one of the store's daily offers, for a rewarded break.</summary>
public sealed partial class GameUI
{
    /// <summary>Picks of an offer slot before the offer gives up.</summary>
    public const int DailyOfferPicks = 20;

    /// <summary>
    /// Whether the card offer is due now. It is asked at most once per scene load (every call clears the
    /// chance); it needs an unclaimed offer, a rewarded break to watch, a lost last run and enough parks in it.
    /// </summary>
    public bool ShouldShowDailyOffer()
    {
        var possible = canShowDailyOffer && SingleCardOffer.OffersAvailable();
        canShowDailyOffer = false;
        return possible
            && BraskKit.isRewardedAvailable(BraskKitApp.ad_rewarded_single_card)
            && GameLogic.lastGameOverType == GameOverType.Lose
            && Var.lastParkingsCount >= Var.singleCardOfferParkingsRequired;
    }

    /// <summary>Shows one of today's unclaimed offers in the card reveal; the main menu when none can be shown.</summary>
    public void ShowDailyOffer()
    {
        SingleCardOffer.CheckOffers();
        for (var pick = 0; pick < DailyOfferPicks; pick++)
        {
            var slot = Rng.Shared.Range(0, SingleCardOffer.SlotCount);
            var name = Var.singleCarOffers[slot];
            if (string.IsNullOrEmpty(name) || Var.singleCarOffersClaimed[slot] || Var.GetCar(name) is not { } skin)
            {
                continue;
            }
            if (ShowCardOffer(CardStruct.Create(skin)))
            {
                Var.Save();
                ShowBG(true);
                return;
            }
            break;
        }
        OpenMainMenu();
        Time.TimeScale = 1f;
    }
}
