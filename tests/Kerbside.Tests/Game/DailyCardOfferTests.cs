using Kerbside.Game.Core;
using Kerbside.Game.Rewards;

namespace Kerbside.Tests.Game;

/// <summary>
/// The main menu's card offer when a scene starts: after a lost run of enough parks, one of the store's
/// daily cards is offered in the reveal for a rewarded break; never after a won run, a short run or below
/// the offers' level.
/// </summary>
public sealed class DailyCardOfferTests
{
    private static void OwnEveryCar()
    {
        Var.unlockedCars = [];
        foreach (var skin in CarCatalogue.Current.playerCars)
        {
            Var.unlockedCars.Add(new SaveCar(skin.carName, 1));
        }
    }

    /// <summary>A scene load after a run that ended as given.</summary>
    private static void LoadAfterRun(GameTestHost game, GameOverType lastRun, int parks)
    {
        GameLogic.lastGameOverType = lastRun;
        // the scene's start keeps the parks of the run that ended
        Var.parkingsCount = parks;
        MenuFlowTests.Reload(game);
        game.Host.RunSeconds(0.6f);
    }

    [Theory]
    [InlineData(6, GameOverType.Lose, 5, true)]
    [InlineData(6, GameOverType.Lose, 12, true)]
    [InlineData(6, GameOverType.Win, 12, false)]
    [InlineData(6, GameOverType.Lose, 4, false)]
    [InlineData(4, GameOverType.Lose, 12, false)]
    public void The_offer_comes_only_after_a_lost_run_of_enough_parks_from_the_offers_level(int level, GameOverType lastRun, int parks, bool offered)
    {
        using var game = new GameTestHost(level: level);
        OwnEveryCar();
        Kerbside.Game.Missions.MissionScreen.shownAtStart = true;
        LoadAfterRun(game, lastRun, parks);
        var reveal = UiTest.Ui.CardsReveal!;
        Assert.Equal(offered, reveal.Revealing);
        if (offered)
        {
            Assert.True(reveal.needsAd);
            var card = Assert.Single(reveal.all_cards);
            Assert.Contains(card.carName, Var.singleCarOffers);
        }
        else
        {
            Assert.True(UiTest.Shown(UiTest.Ui.mainMenu!));
        }
    }

    [Fact]
    public void The_offer_is_asked_once_per_scene_load()
    {
        using var game = new GameTestHost(level: 6);
        OwnEveryCar();
        GameLogic.lastGameOverType = GameOverType.Lose;
        Var.lastParkingsCount = 9;
        UiTest.Ui.canShowDailyOffer = true;
        Assert.True(UiTest.Ui.ShouldShowDailyOffer());
        Assert.False(UiTest.Ui.ShouldShowDailyOffer());
    }

    [Fact]
    public void With_every_offer_claimed_the_main_menu_opens_instead()
    {
        using var game = new GameTestHost(level: 6);
        OwnEveryCar();
        SingleCardOffer.CheckOffers();
        Var.singleCarOffersClaimed = [true, true, true];
        Kerbside.Game.Missions.MissionScreen.shownAtStart = true;
        LoadAfterRun(game, GameOverType.Lose, 9);
        Assert.False(UiTest.Ui.CardsReveal!.Revealing);
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu!));
    }
}
