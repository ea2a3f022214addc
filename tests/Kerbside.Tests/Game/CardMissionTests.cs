/*
 * Wins cards through five routes and checks that both kinds of card mission count them. The test
 * records the progress of an all-cards mission and of one mission per rarity, lets the chosen
 * route give its cards, then compares the growth with the copies listed in won. Fixed prizes are
 * listed by hand, while the store gift and the completed mission report the cards they gave.
 */
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Missions;
using Kerbside.Game.Rewards;

namespace Kerbside.Tests.Game;

/// <summary>The missions that count cards won move whichever way the cards were won.</summary>
public sealed class CardMissionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each source starts from its
    /// own empty data folder, which Dispose removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kerbside-card-missions-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Sources => new() { "wheel", "reward", "offer", "store gift", "mission" };

    /// <summary>
    /// The target of 1000 lies far above the few cards won here, so they cannot complete the
    /// mission.
    /// </summary>
    private static MissionSaveData Mission(ChallengeType type, int rarity = 0) =>
        new() { challenge = (int)type, rarity = rarity, challangeCompleteValue = 1000 };

    /// <summary>
    /// Index 0 holds the mission for all cards and index r + 1 the one for rarity r; the final
    /// checks rely on this order.
    /// </summary>
    private static double[] Progress(MissionSaveData all, MissionSaveData[] byRarity) =>
        [MissionBook.GetProgress(all), .. byRarity.Select(MissionBook.GetProgress)];

    [Theory]
    [MemberData(nameof(Sources))]
    public void Cards_won_on_the_wheel_in_a_reveal_an_offer_the_store_or_a_mission_move_the_card_missions(string source)
    {
        using var game = new GameTestHost(dataFolder: _folder, level: 6);
        Var.tutorialComplete = true;
        game.Host.RunSeconds(0.6f);
        var all = Mission(ChallengeType.getCards);
        var byRarity = Enumerable.Range(0, 4).Select(r => Mission(ChallengeType.getRarityCars, r)).ToArray();
        var before = Progress(all, byRarity);

        // what the source gave: car names with their copies
        List<(string Car, int Copies)> won;
        switch (source)
        {
            case "wheel":
                LuckyWheel.GivePrize(Var.GetCar("Sidewinder")!);
                won = [("Sidewinder", 1)];
                break;
            case "reward":
                // One increment makes this two copies of Sidewinder, so the reward is three cards
                // though it lists two cars.
                var sidewinder = CardsManager.IncrementCardStruct(CardsManager.CreateCardStruct(Var.GetCar("Sidewinder")!), Var.GetCar("Sidewinder")!);
                Assert.True(UiTest.Ui.ShowCardReward([CardsManager.CreateCardStruct(Var.GetCar("Teacup")!), sidewinder]));
                won = [("Teacup", 1), ("Sidewinder", 2)];
                break;
            case "offer":
                Var.singleCarOffers[0] = "Yellow Jacket";
                Assert.True(UiTest.Ui.ShowCardOffer(CardsManager.CreateCardStruct(Var.GetCar("Yellow Jacket")!)));
                var reveal = UiTest.Ui.CardsReveal!;
                // Both waits are needed: the press has to find its button shown, and the card is
                // given only once the break has run to its end.
                Assert.True(game.RunUntil(() => UiTest.Shown(reveal.adButton!.GameObject), 200));
                reveal.DidPressWatchAd();
                Assert.True(game.RunUntil(() => reveal.claimed, 600));
                won = [("Yellow Jacket", 1)];
                break;
            case "store gift":
                var store = (StoreController)UiTest.Ui.storeController!;
                UiTest.Ui.OpenStore();
                game.Host.Platform.LocalNow += TimeSpan.FromMinutes(5);
                game.Host.RunSeconds(1.1f);
                store.didSelectFree();
                Assert.NotNull(store.lastGift);
                won = store.lastGift!.Select(c => (c.carName, c.cardsCount)).ToList();
                Assert.Equal(5, won.Count);
                break;
            default:
                Var.bestPerfectStreak = 4;
                var hard = MissionBook.live[2]!;
                Assert.Equal(ChallengeType.perfectParkingStreak, hard.challenge);
                // Completing the mission gives the cards, so the streak it counts is set before it
                // is refreshed and completed.
                hard.RefreshShown();
                won = MissionBook.Complete(hard).Select(c => (c.carName, c.cardsCount)).ToList();
                Assert.Equal(3, won.Count);
                break;
        }

        game.Step(5);
        var after = Progress(all, byRarity);
        // Copies count, not cars: one Teacup and two Sidewinders move the all-cards mission by 3.
        Assert.Equal(before[0] + won.Sum(w => w.Copies), after[0]);
        for (var r = 0; r < 4; r++)
        {
            var ofRarity = won.Where(w => (int)Var.GetCar(w.Car)!.rarity == r).Sum(w => w.Copies);
            Assert.Equal(before[r + 1] + ofRarity, after[r + 1]);
        }
    }
}
