using Kerbside.Engine;
using Kerbside.Engine.Input;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

/// <summary>Won cards: what a card shows, the reveal's stack, count-ups and grid, and claiming a reward exactly once.</summary>
public sealed class CardRewardTests
{
    private static CardsCollectController Reveal => UiTest.Ui.CardsReveal!;

    /// <summary>Gives the player the car with that many cards, as a save game would.</summary>
    private static VehicleSkin Own(string name, int copies)
    {
        Var.unlockedCars.RemoveAll(c => c.carName == name);
        Var.unlockedCars.Add(new SaveCar(name, copies));
        var skin = Var.GetCar(name)!;
        skin.carsOwned = copies;
        return skin;
    }

    private static CardStruct Card(string name, int copies)
    {
        var skin = Var.GetCar(name)!;
        var card = CardsManager.CreateCardStruct(skin);
        for (var i = 1; i < copies; i++)
        {
            card = CardsManager.IncrementCardStruct(card, skin);
        }
        return card;
    }

    private static int Copies(string name) => Var.unlockedCars.Find(c => c.carName == name)?.carsOwned ?? 0;

    [Theory]
    // A new car's first copy is the car itself: no gain; more copies of it gain from the second on.
    [InlineData("Teacup", 0, 1, 20, 0)]
    [InlineData("Teacup", 0, 3, 20, 12)]
    // An owned car gains with every copy: a common car 6 a card, a legendary one 30.
    [InlineData("Pebble", 1, 1, 20, 6)]
    [InlineData("Pebble", 2, 2, 26, 12)]
    [InlineData("Golden Goose", 1, 3, 100, 90)]
    public void A_card_shows_the_earnings_now_and_the_gain_of_its_copies(string car, int owned, int copies, int valueNow, int gain)
    {
        using var game = new GameTestHost();
        if (owned > 0)
        {
            Own(car, owned);
        }
        var card = Card(car, copies);
        Assert.Equal(copies, card.cardsCount);
        Assert.Equal(owned == 0, card.isNewCard);
        Assert.Equal(valueNow, card.valueNow);
        Assert.Equal(gain, card.upgradeValue);
    }

    [Fact]
    public void A_reward_of_three_cards_counts_up_swipes_card_by_card_and_ends_in_the_grid_and_one_claim()
    {
        using var game = new GameTestHost();
        game.Step(3);
        Own("Pebble", 1);
        var before = Var.cardsRecieved;
        var rareBefore = Var.cardsRecievedRarity[(int)CarRarity.Rare];
        Assert.True(UiTest.Ui.ShowCardReward(CarDeck.SortCards([Card("Sidewinder", 1), Card("Golden Goose", 1), Card("Pebble", 2)])));
        var reveal = Reveal;
        Assert.True(game.RunUntil(() => UiTest.Shown(reveal), 60));
        // common first, then rarer; the cards are the player's from the start
        Assert.Equal(["Pebble", "Sidewinder", "Golden Goose"], reveal.cards.Select(c => c.str.carName));
        Assert.Equal(3, Copies("Pebble"));
        Assert.Equal(1, Copies("Sidewinder"));
        Assert.Equal(before + 4, Var.cardsRecieved);
        Assert.Equal(rareBefore + 1, Var.cardsRecievedRarity[(int)CarRarity.Rare]);
        Assert.True(UiTest.Shown(reveal.nextButton!.GameObject));
        Assert.False(UiTest.Shown(reveal.claimButton!.GameObject));

        // the owned car counts up its two copies: 12 ticks of a dollar
        var front = reveal.cards[0];
        Assert.Equal("2 CARDS", front.countLabel!.Text);
        var ticks = new List<string>();
        Assert.True(game.RunUntil(() =>
        {
            if (UiTest.Shown(front.gainLabel!.GameObject) && (ticks.Count == 0 || ticks[^1] != front.gainLabel.Text))
            {
                ticks.Add(front.gainLabel.Text);
            }
            return reveal.canSkipNow && !reveal.isNowUpgrading;
        }, 300));
        Assert.Equal(Enumerable.Range(1, 12).Select(k => "+$" + k), ticks);
        Assert.Equal("EARNS $20", front.earnLabel!.Text);

        // each tap swipes the front card; new cars have nothing to count
        foreach (var next in new[] { "Sidewinder", "Golden Goose" })
        {
            TapStack(game);
            Assert.Equal(next, reveal.cards[0].str.carName);
            Assert.True(game.RunUntil(() => reveal.canSkipNow, 60));
            Assert.True(reveal.cards[0].IsNew);
        }
        TapStack(game);
        Assert.True(reveal.allCardsShowed);
        Assert.True(game.RunUntil(() => reveal.small_cards.Count == 3, 120));
        Assert.Equal(["2 CARDS", "1 CARD", "1 CARD"], reveal.small_cards.Select(c => c.countLabel!.Text));
        // more taps on the stack do nothing now
        TapStack(game);
        Assert.Equal(3, reveal.small_cards.Count);
        Assert.True(game.RunUntil(() => reveal.claimButton!.Rect.Scale.X > 0.99f, 200));

        UiTest.Tap(game, reveal.claimButton!);
        UiTest.Tap(game, reveal.claimButton!);
        UiTest.Ui.DidPressedCardsClaim();
        Assert.True(reveal.claimed);
        Assert.Equal(3, Copies("Pebble"));
        Assert.Equal(before + 4, Var.cardsRecieved);
        Assert.True(game.RunUntil(() => !UiTest.Shown(reveal), 60));
        Assert.Equal(1, App.Current.Settings.GetInt(SettingsKeys.IsNew("Sidewinder")));
        // on to the garage, which presents the won cars
        Assert.True(game.RunUntil(() => UiTest.Shown(UiTest.Ui.garage), 60));
        Assert.False(Garage.needsGarage);
        Assert.Equal(0, App.Current.Settings.GetInt(SettingsKeys.IsNew("Pebble")));
    }

    [Fact]
    public void The_stack_shows_the_garages_big_card_of_each_car_without_its_upgrade_control()
    {
        using var game = new GameTestHost();
        game.Step(3);
        Assert.True(UiTest.Ui.ShowCardReward(CarDeck.SortCards([Card("Teacup", 1), Card("Golden Goose", 1)])));
        var reveal = Reveal;
        var (front, back) = (reveal.cards[0], reveal.cards[1]);
        foreach (var (holder, name) in new[] { (front, "Teacup"), (back, "Golden Goose") })
        {
            var card = holder.card!;
            Assert.Same(Var.GetCar(name), card.skin);
            Assert.Equal(name.ToUpperInvariant(), card.carNameLabel!.Text);
            Assert.Null(card.abilityUpgrade);
            Assert.Equal(name, card.carView!.skin!.carName);
            Assert.Same(card.earnLabel, holder.earnLabel);
        }
        // the new badge and a legendary's rim show on the front card only, until the card comes to the front;
        // so do the car and the texts, which the front card covers
        Assert.True(front.card!.new_badge!.ActiveSelf);
        Assert.False(back.card!.new_badge!.ActiveSelf);
        Assert.False(back.card.borderParticles!.ActiveSelf);
        Kerbside.Engine.Scenes.GameObject[] Content(CarCardBig c) => [c.carView!.GameObject, c.carNameLabel!.GameObject, c.earnLabel!.GameObject, c.status_bar_size!.GameObject, c.abilityDescriptionHolder!];
        Assert.All(Content(front.card), o => Assert.True(o.ActiveSelf));
        Assert.All(Content(back.card), o => Assert.False(o.ActiveSelf));
        Assert.True(game.RunUntil(() => reveal.canSkipNow, 120));
        TapStack(game);
        Assert.Same(back, reveal.cards[0]);
        Assert.True(back.card.new_badge.ActiveSelf);
        Assert.True(back.card.borderParticles.ActiveSelf);
        Assert.All(Content(back.card), o => Assert.True(o.ActiveSelf));
    }

    /// <summary>A tap on the stack, away from every button.</summary>
    private static void TapStack(GameTestHost game)
    {
        var at = Reveal.stackHolder.ScreenRect.Center;
        game.Host.Input.PointerDown(at);
        game.Step();
        game.Host.Input.PointerUp();
        game.Step();
    }

    [Fact]
    public void A_single_card_is_claimed_once_however_the_player_taps()
    {
        using var game = new GameTestHost();
        game.Step(3);
        var before = Var.cardsRecieved;
        Assert.True(UiTest.Ui.ShowCardReward([Card("Teacup", 1)]));
        var reveal = Reveal;
        Assert.True(UiTest.Shown(reveal.claimButton!.GameObject));
        Assert.False(UiTest.Shown(reveal.nextButton!.GameObject));
        // a single card counts for the missions as much as one of many
        Assert.Equal(before + 1, Var.cardsRecieved);
        Assert.True(game.RunUntil(() => reveal.canSkipNow, 120));
        // the press on the claim button claims; it does not also swipe the card and claim again
        UiTest.Tap(game, reveal.claimButton);
        Assert.True(reveal.claimed);
        TapStack(game);
        UiTest.Tap(game, reveal.claimButton);
        Assert.Equal(1, Copies("Teacup"));
        Assert.Equal(before + 1, Var.cardsRecieved);
        Assert.Empty(reveal.cards);
    }

    [Fact]
    public void Cards_of_unknown_cars_are_dropped_and_a_short_reward_is_shown_as_it_is()
    {
        using var game = new GameTestHost();
        game.Step(3);
        var known = Card("Teacup", 1);
        var unknown = known with { carName = "No Such Car" };
        Assert.True(UiTest.Ui.ShowCardReward([known, unknown, Card("Bramble", 2)]));
        var reveal = Reveal;
        Assert.Equal(["Teacup", "Bramble"], reveal.all_cards.Select(c => c.carName));
        Assert.Equal(2, reveal.cards.Count);
        Assert.Equal(1, Copies("Teacup"));
        Assert.Equal(2, Copies("Bramble"));
        Assert.DoesNotContain("No Such Car", LuckyWheel.lastCars);
        Assert.True(UiTest.Shown(reveal.nextButton!.GameObject));

        // nothing left to show: no reveal at all
        UiTest.Ui.DidPressedCardsClaim();
        Assert.True(reveal.claimed);
        Assert.False(UiTest.Ui.ShowCardReward([unknown]));
        Assert.False(reveal.Revealing);
    }

    [Fact]
    public void The_stores_gift_is_revealed_and_counted_once()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        var store = (Kerbside.Game.Rewards.StoreController)UiTest.Ui.storeController!;
        UiTest.Ui.OpenStore();
        game.Host.Platform.LocalNow += TimeSpan.FromMinutes(5);
        game.Host.RunSeconds(1.1f);
        var owned = Var.unlockedCars.Sum(c => c.carsOwned);
        var counted = Var.cardsRecieved;
        store.didSelectFree();
        store.didSelectFree();
        Assert.True(game.RunUntil(() => UiTest.Shown(Reveal), 60));
        Assert.Equal(store.lastGift!.Select(c => c.carName), Reveal.all_cards.Select(c => c.carName));
        Assert.Equal(5, Reveal.cards.Count);
        Assert.Equal(owned + 5, Var.unlockedCars.Sum(c => c.carsOwned));
        Assert.Equal(counted + 5, Var.cardsRecieved);
        // the reveal itself gives nothing more
        Reveal.Grant();
        Assert.Equal(owned + 5, Var.unlockedCars.Sum(c => c.carsOwned));
    }

    /// <summary>One press of the control a keyboard or gamepad player (or the bot) uses for Confirm.</summary>
    private static void PressConfirm(GameTestHost game, string control)
    {
        var input = game.Host.Input;
        Action release;
        switch (control)
        {
            case "enter":
                input.Hold(Key.Enter);
                release = () => input.Release(Key.Enter);
                break;
            case "space":
                input.Hold(Key.Space);
                release = () => input.Release(Key.Space);
                break;
            case "pad A":
                input.Hold(GamepadButton.A);
                release = () => input.Release(GamepadButton.A);
                break;
            default:
                input.Hold(InputAction.Confirm);
                release = () => input.Release(InputAction.Confirm);
                break;
        }
        game.Step();
        release();
        game.Step();
    }

    [Theory]
    // a reward of several: Confirm swipes card by card (NEXT), then takes CLAIM once the grid shows it
    [InlineData(3, "confirm")]
    [InlineData(3, "enter")]
    [InlineData(3, "space")]
    [InlineData(3, "pad A")]
    // a single card shows CLAIM from the start
    [InlineData(1, "confirm")]
    [InlineData(1, "pad A")]
    public void A_reward_is_played_to_its_claim_with_confirm_alone(int count, string control)
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        string[] names = ["Teacup", "Sidewinder", "Golden Goose"];
        Assert.True(UiTest.Ui.ShowCardReward(CarDeck.SortCards([.. names.Take(count).Select(n => Card(n, 1))])));
        var reveal = Reveal;
        Assert.True(game.RunUntil(() => UiTest.Shown(reveal) && reveal.canSkipNow, 120));
        if (count > 1)
        {
            for (var i = 0; i < count; i++)
            {
                Assert.True(game.RunUntil(() => reveal.canSkipNow, 120), $"card {i} never became ready to swipe");
                PressConfirm(game, control);
            }
            Assert.True(reveal.allCardsShowed, "Confirm did not swipe every card");
            Assert.True(game.RunUntil(() => reveal.small_cards.Count == count && reveal.claimButton!.Rect.Scale.X > 0.99f, 300));
            Assert.False(reveal.claimed);
        }
        PressConfirm(game, control);
        Assert.True(reveal.claimed, "CLAIM did not answer " + control);
        Assert.True(game.RunUntil(() => !reveal.GameObject.ActiveInHierarchy, 60), "the reveal stayed on screen");
        // won in the main menu: on to the garage, which presents the cars
        Assert.True(game.RunUntil(() => UiTest.Shown(UiTest.Ui.garage), 60));
    }

    [Theory]
    // declined by its button, or by a break left early: nothing is given, no garage
    [InlineData(false, false)]
    [InlineData(true, false)]
    // a break watched to its end claims the offer
    [InlineData(true, true)]
    public void A_special_offer_is_given_only_for_a_whole_break(bool watch, bool toTheEnd)
    {
        using var game = new GameTestHost();
        game.Step(3);
        Var.singleCarOffers[1] = "Yellow Jacket";
        Assert.True(UiTest.Ui.ShowCardOffer(Card("Yellow Jacket", 1)));
        var reveal = Reveal;
        Assert.True(reveal.needsAd);
        Assert.Equal("SPECIAL OFFER", reveal.heading!.Text);
        // the offer waits for its choice: taps on the card do nothing
        game.Host.RunSeconds(1.5f);
        TapStack(game);
        Assert.Single(reveal.cards);
        Assert.True(UiTest.Shown(reveal.adButton!.GameObject));
        if (!watch)
        {
            Assert.True(game.RunUntil(() => reveal.noThanksButton!.Rect.Scale.X > 0.99f, 400));
            UiTest.Tap(game, reveal.noThanksButton!);
        }
        else
        {
            UiTest.Tap(game, reveal.adButton!);
            UiTest.Tap(game, reveal.adButton!);
            var running = BraskKit.rewardedBreak!;
            Assert.Equal(BraskKitApp.ad_rewarded_single_card, running.Place);
            if (toTheEnd)
            {
                Assert.True(game.RunUntil(() => BraskKit.rewardedBreak is null, 600));
            }
            else
            {
                running.Cancel();
            }
        }
        Assert.True(game.RunUntil(() => reveal.claimed, 120));
        game.Step(30);
        Assert.Equal(toTheEnd ? 1 : 0, Copies("Yellow Jacket"));
        Assert.Equal(toTheEnd, Var.singleCarOffersClaimed[1]);
        if (!toTheEnd)
        {
            // a declined car is not one to present
            Assert.DoesNotContain("Yellow Jacket", LuckyWheel.lastCars);
        }
        // the garage is opened for a claimed offer only
        Assert.False(Garage.needsGarage);
        Assert.True(game.RunUntil(() => UiTest.Shown(toTheEnd ? UiTest.Ui.garage : UiTest.Ui.mainMenu), 60));
        Assert.Equal(toTheEnd, UiTest.Shown(UiTest.Ui.garage));
        Assert.False(UiTest.Shown(reveal));
    }
}
