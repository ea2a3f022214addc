using Kerbside.Engine.Core;
using Kerbside.Game.Collection;

namespace Kerbside.Game;

/// <summary>The handlers that hand out cars: the card rewards and their reveal, and the openers of the lucky wheel.</summary>
public sealed partial class GameUI
{
    /// <summary>The card reveal, when it is in the game.</summary>
    public CardsCollectController? CardsReveal => cardsCollectController as CardsCollectController;

    /// <summary>The lucky wheel, when it is in the game.</summary>
    public LuckyWheel? Wheel => luckyWheel as LuckyWheel;

    /// <summary>The free gift: five different cars from the gift's own bag, revealed and given.</summary>
    public void FreeGiftButton()
    {
        var list = CarDeck.GetCardList(Var.carsForFreeGift, ref Var.freeCardsShuffleBag, Var.freeCardsDefaultShuffleBag, true, true);
        ShowCardReward(list);
    }

    /// <summary>The cards a rewarded break wins: three different cars from the break's own bag, revealed and given.</summary>
    public void CardsForAdsButton()
    {
        var list = CarDeck.GetCardList(Var.carsForAds, ref Var.adCardsShuffleBag, Var.adCardsDefaultShuffleBag, true, true);
        ShowCardReward(list);
    }

    /// <summary>
    /// Reveals a reward won outright and gives it to the player at once, so that nothing is lost if
    /// the game is closed during the reveal. Unknown cars are left out; false when nothing was left.
    /// </summary>
    public bool ShowCardReward(IReadOnlyList<CardStruct> cards)
    {
        if (CardsReveal is not { } reveal)
        {
            // no reveal in the game: the cards are still the player's
            CardRewards.Grant(CardRewards.Showable(cards));
            return false;
        }
        reveal.GameObject.SetActive(true);
        if (!reveal.PrepareCards(cards, false))
        {
            Log.Warning("card reward: none of the cards could be shown");
            reveal.GameObject.SetActive(reveal.open);
            return false;
        }
        reveal.Grant();
        openCardsCollectLayer();
        return true;
    }

    /// <summary>
    /// Reveals a reward its producer has already added to the collection (the store's gift): the
    /// missions count its cards, and the reveal gives nothing more.
    /// </summary>
    public bool ShowGrantedCards(IReadOnlyList<CardStruct> cards)
    {
        var shown = CardRewards.Showable(cards);
        foreach (var card in shown)
        {
            CardRewards.CountReceived((CarRarity)Var.GetRarityID(card.rarity), card.cardsCount);
        }
        Var.Save();
        if (CardsReveal is not { } reveal || shown.Count == 0)
        {
            return false;
        }
        reveal.GameObject.SetActive(true);
        reveal.PrepareCards(shown, false);
        reveal.granted = true;
        openCardsCollectLayer();
        return true;
    }

    /// <summary>Shows a single-card special offer, claimed by watching a rewarded break.</summary>
    public bool ShowCardOffer(CardStruct card)
    {
        if (CardsReveal is not { } reveal)
        {
            return false;
        }
        reveal.GameObject.SetActive(true);
        if (!reveal.PrepareCards([card], true))
        {
            reveal.GameObject.SetActive(reveal.open);
            return false;
        }
        openCardsCollectLayer();
        return true;
    }

    /// <summary>Opens the reveal over a dark backdrop.</summary>
    public void openCardsCollectLayer()
    {
        if (CardsReveal is { } reveal)
        {
            MenuScreen.Open(reveal, true);
            ShowBG(false);
        }
    }

    /// <summary>
    /// Ends a reveal (its claim control, or the last swipe of a single card), once per reveal: in
    /// the menus the main menu comes back and the garage presents the won cars; at a run's end the
    /// missions screen (or the result) comes back.
    /// </summary>
    public void DidPressedCardsClaim()
    {
        if (CardsReveal is not { } reveal || !reveal.onClaimPressed())
        {
            return;
        }
        reveal.Close(true);
        if (GameLogic.GAME_STATE != GameState.MainMenu)
        {
            var back = missionScreen ?? gameOver;
            if (back is not null)
            {
                MenuScreen.Open(back, true);
            }
            return;
        }
        if (mainMenu is not { open: true })
        {
            OpenMainMenu();
        }
        HideBG(false);
        OpenGarageForNewCars();
    }

    /// <summary>Opens the garage when won cars wait to be presented there.</summary>
    public void OpenGarageForNewCars()
    {
        if (!Garage.needsGarage)
        {
            return;
        }
        Garage.needsGarage = false;
        OpenGarage();
    }

    /// <summary>Opens the wheel screen; its opening starts the spin.</summary>
    public void OpenLuckyWheelMenu()
    {
        if (Wheel is not { } wheel)
        {
            return;
        }
        MenuScreen.Open(wheel, true);
        wheel.StartWheel(LuckyWheel.Type.Cars);
    }

    /// <summary>The star counter's button: a spin costs the stars the button shows as needed.</summary>
    public void OpenLuckyWheel()
    {
        if (Var.stars < Var.luckyWheelCost)
        {
            return;
        }
        Var.stars = 0;
        OpenLuckyWheelMenu();
    }

    /// <summary>Win a car after a run: a rewarded break opens the wheel; without the reward the game goes on.</summary>
    public void OpenLuckyWheelRewardedAd() =>
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_win_car, rewarded =>
        {
            if (rewarded)
            {
                OpenLuckyWheelMenu();
            }
            else
            {
                ContinueGame();
            }
        });

    /// <summary>The main menu's car offer: a rewarded break, then the wheel (or cards).</summary>
    public void OpenLuckyWheelRewardedAdMainMenu() =>
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_luckywheel_mainmenu, rewarded =>
        {
            if (rewarded)
            {
                CarsOfferMainMenu();
            }
        });

    /// <summary>The main menu's offer after its break: cards at once with offer type 2, else a spin of the wheel.</summary>
    public void CarsOfferMainMenu()
    {
        luckyWheelButton?.SetActive(false);
        mainMenu?.WatchAdToWinCarButton?.GameObject.SetActive(false);
        if (BraskKit.gameConfig.carsForAdOfferType == 2)
        {
            CardsForAdsButton();
        }
        else
        {
            OpenLuckyWheelMenu();
        }
    }
}
