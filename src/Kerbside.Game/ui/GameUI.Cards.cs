using Kerbside.Engine.Core;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Rewards;
using Kerbside.Game.Services;
using Kerbside.Game.Street;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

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
        var bag = Var.freeCardsShuffleBag;
        var list = CarDeck.GetCardList(Var.carsForFreeGift, ref bag, Var.freeCardsDefaultShuffleBag, true, true);
        Var.freeCardsShuffleBag = bag;
        ShowCardReward(list);
    }

    /// <summary>The cards a rewarded break wins: three different cars from the break's own bag, revealed and given.</summary>
    public void CardsForAdsButton()
    {
        var bag = Var.adCardsShuffleBag;
        var list = CarDeck.GetCardList(Var.carsForAds, ref bag, Var.adCardsDefaultShuffleBag, true, true);
        Var.adCardsShuffleBag = bag;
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
        return RevealGivenCards(shown);
    }

    /// <summary>
    /// Reveals a reward that is already the player's and already counted for the missions (a
    /// mission's cards, given the moment the mission was done): the reveal gives and counts nothing.
    /// </summary>
    public bool RevealGivenCards(IReadOnlyList<CardStruct> cards, MenuScreen? makeWay = null)
    {
        if (CardsReveal is not { } reveal || cards.Count == 0)
        {
            return false;
        }
        reveal.GameObject.SetActive(true);
        if (!reveal.PrepareCards(cards, false))
        {
            reveal.GameObject.SetActive(reveal.open);
            return false;
        }
        reveal.granted = true;
        if (makeWay is { open: true, IsDestroyed: false })
        {
            // the screen the cards came from goes at once
            makeWay.Close(false);
        }
        openCardsCollectLayer();
        return true;
    }

    /// <summary>A reveal has been asked for and is about to open (see <see cref="RevealGivenCardsSoon"/>).</summary>
    public bool CardsRevealPending { get; private set; }

    /// <summary>
    /// Reveals given cards after a beat (the missions screen lets its done stamp be seen first),
    /// closing <paramref name="makeWay"/> at once as it opens, then runs <paramref name="opened"/>
    /// with whether the reveal opened. Once a run has started the cards are not revealed any more;
    /// the garage presents them later.
    /// </summary>
    public void RevealGivenCardsSoon(IReadOnlyList<CardStruct> cards, float delay, MenuScreen? makeWay = null, Action<bool>? opened = null)
    {
        var list = cards.ToList();
        if (delay <= 0f || The.gameLogic is not { } logic || !logic.GameObject.ActiveInHierarchy)
        {
            opened?.Invoke(RevealNow(list, makeWay));
            return;
        }
        CardsRevealPending = true;
        logic.StartSequence(RevealLater(list, delay, makeWay, opened));
    }

    private System.Collections.IEnumerator RevealLater(List<CardStruct> cards, float delay, MenuScreen? makeWay, Action<bool>? opened)
    {
        yield return Kerbside.Engine.Sequences.Wait.RealSeconds(delay);
        opened?.Invoke(RevealNow(cards, makeWay));
    }

    private bool RevealNow(List<CardStruct> cards, MenuScreen? makeWay)
    {
        CardsRevealPending = false;
        if (GameLogic.GAME_STATE == GameState.InGame)
        {
            // a run has begun meanwhile: the cars are the player's; the garage shows them later
            foreach (var card in CardRewards.Showable(cards))
            {
                LuckyWheel.lastCars.Add(card.carName);
                if (card.isNewCard)
                {
                    CardRewards.MarkNew(card.carName);
                }
                Garage.needsGarage = true;
            }
            return false;
        }
        return RevealGivenCards(cards, makeWay);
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
            // a mission's cards at a run's end: the missions screen comes back and walks on
            // through the gains still to show
            if (missionScreen is Kerbside.Game.Missions.MissionScreen missions)
            {
                Kerbside.Game.Missions.MissionScreen.shouldMoveBars = true;
                MenuScreen.Open(missions, true);
                missions.CheckAllComplete();
            }
            else if (gameOver is not null)
            {
                MenuScreen.Open(gameOver, true);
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
