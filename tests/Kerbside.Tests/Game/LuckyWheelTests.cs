using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Input;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>The lucky wheel: its openers and stars, the lanes' cars, the stop, and the prize with its choices.</summary>
public sealed class LuckyWheelTests
{
    private static LuckyWheel Wheel => UiTest.Ui.Wheel!;

    // The wheel opened from the game over's stars, its lanes emptied and no more cars coming: a test places its own.
    private static LuckyWheel OpenWithEmptyLanes(GameTestHost game)
    {
        game.Step(3);
        Var.stars = 3;
        UiTest.Ui.OpenLuckyWheel();
        var wheel = Wheel;
        game.Step(5);
        wheel.StopCarSpawning();
        wheel.DestroyAllCars();
        return wheel;
    }

    private static int Copies(string name) => Var.unlockedCars.Find(c => c.carName == name)?.carsOwned ?? 0;

    private static void FillDeck()
    {
        foreach (var name in new[] { "Teacup", "Bramble" })
        {
            Var.unlockedCars.Add(new SaveCar(name, 1));
            Var.selectedCars.Add(new SaveCar(name, 1));
        }
    }

    /// <summary>Opens the wheel with its stars, presses stop and waits for the result.</summary>
    private static VehicleSkin SpinToResult(GameTestHost game)
    {
        Var.stars = Var.luckyWheelCost;
        UiTest.Ui.OpenLuckyWheel();
        var wheel = Wheel;
        Assert.True(game.RunUntil(() => wheel.cars.Count >= 2, 120));
        wheel.StopWheel();
        Assert.True(game.RunUntil(() => wheel.state == LuckyWheel.SpinState.Result, 600));
        return wheel.chosenCar!.skin!;
    }

    [Theory]
    // left lane (x < 0) drives up, right lane down: a car qualifies while 400 or more short of the middle
    [InlineData(new float[] { -190f, -900f, 190f, 500f }, 1)]
    [InlineData(new float[] { -190f, -450f, 190f, 500f }, 0)]
    [InlineData(new float[] { -190f, -300f, 190f, 450f }, 1)]
    // past the middle, or too close to it, no car qualifies
    [InlineData(new float[] { -190f, 200f, 190f, -50f, -190f, -399f }, -1)]
    // equally near: the earlier car
    [InlineData(new float[] { 190f, 600f, -190f, -600f }, 0)]
    public void The_stop_picks_the_car_next_to_reach_the_middle_line(float[] xy, int chosen)
    {
        var positions = new List<Vector2>();
        for (var i = 0; i < xy.Length; i += 2)
        {
            positions.Add(new Vector2(xy[i], xy[i + 1]));
        }
        Assert.Equal(chosen, LuckyWheel.ChooseStopCar(positions));
    }

    [Fact]
    public void A_stop_with_no_car_able_to_reach_the_middle_waits_for_one()
    {
        using var game = new GameTestHost();
        var wheel = OpenWithEmptyLanes(game);
        wheel.StopWheel();
        game.Step(10);
        Assert.Equal(LuckyWheel.SpinState.StopPending, wheel.state);
        Assert.Null(wheel.chosenCar);
        var car = wheel.SpawnVehicle(new Vector2(-190f, -640f), 0f, Var.GetCar("Teacup")!);
        game.Step();
        Assert.Same(car, wheel.chosenCar);
        Assert.True(game.RunUntil(() => wheel.state == LuckyWheel.SpinState.Result, 600));
        Assert.Equal("NEW CAR!", wheel.screenTitle!.Text);
        Assert.Equal("TEACUP", wheel.bigCardPrefabClone!.carNameLabel!.Text);
    }

    [Fact]
    public void Lane_cars_are_3D_models_that_turn_about_under_the_view_and_the_prize_lands_on_its_big_card()
    {
        using var game = new GameTestHost();
        var wheel = OpenWithEmptyLanes(game);
        var up = wheel.SpawnVehicle(new Vector2(-190f, -640f), 0f, Var.GetCar("Teacup")!);
        var down = wheel.SpawnVehicle(new Vector2(190f, 640f), 180f, Var.GetCar("Bramble")!);
        game.Step();
        foreach (var (car, name, heading) in new[] { (up, "Teacup", 0f), (down, "Bramble", -180f) })
        {
            // the model, not a flat picture, faces along its lane; the picture itself is not turned
            Assert.Equal(name, car.View!.skin!.carName);
            Assert.NotNull(car.View.car_object);
            Assert.Equal(heading, car.View.heading, 3);
            Assert.Equal(0f, car.Rect.Rotation, 3);
        }
        Assert.True(up.Rect.AnchoredPosition.Y > -640f);
        Assert.True(down.Rect.AnchoredPosition.Y < 640f);

        // the stop takes the car coming up; it swings in, turning about, and zooms onto the card
        wheel.StopWheel();
        Assert.Same(up, wheel.chosenCar);
        Assert.True(game.RunUntil(() => up.parking, 300));
        Assert.True(game.RunUntil(() => wheel.state == LuckyWheel.SpinState.Result, 600));
        var card = wheel.bigCardPrefabClone!;
        Assert.True(UiTest.Shown(card.GameObject));
        Assert.Equal("TEACUP", card.carNameLabel!.Text);
        // a card of the garage's, without its upgrade control
        Assert.Null(card.abilityUpgrade);
        Assert.True(card.new_badge!.ActiveSelf);
        // a new car adds nothing to count
        Assert.False(card.gainLabel!.GameObject.ActiveSelf);
        Assert.Equal("Teacup", wheel.prizeView!.skin!.carName);
        Assert.Same(card.carView, wheel.prizeView);
    }

    [Fact]
    public void A_prize_of_an_owned_car_shows_its_card_with_the_earnings_the_copy_adds()
    {
        using var game = new GameTestHost();
        game.Step(3);
        foreach (var skin in CarCatalogue.Current.playerCars)
        {
            if (Copies(skin.carName) == 0)
            {
                Var.unlockedCars.Add(new SaveCar(skin.carName, 1));
            }
        }
        var car = SpinToResult(game);
        var wheel = Wheel;
        Assert.Equal("UPGRADE", wheel.screenTitle!.Text);
        var card = wheel.bigCardPrefabClone!;
        Assert.False(card.new_badge!.ActiveSelf);
        var display = car.Clone();
        display.carsOwned = Copies(car.carName);
        // the earnings now, and what the copy adds large at the card's foot, as the card reveal shows it
        Assert.Equal($"EARNS ${display.GetParkingBonus(-1)}", card.earnLabel!.Text);
        Assert.True(card.gainLabel!.GameObject.ActiveSelf);
        Assert.Equal($"+${display.GetParkingBonusIncrease(1)}", card.gainLabel.Text);
    }

    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(5, 3, false)]
    [InlineData(5, 5, true)]
    public void The_wheel_opens_only_with_the_stars_its_button_shows_as_needed(int needed, int stars, bool opens)
    {
        using var game = new GameTestHost();
        game.Step(3);
        BraskKit.gameConfig.luckyWheelStarsNeeded = needed;
        Var.stars = stars;
        UiTest.Ui.OpenLuckyWheel();
        game.Step(5);
        Assert.Equal(opens, UiTest.Shown(Wheel));
        Assert.Equal(opens ? 0 : stars, Var.stars);
    }

    /// <summary>A run lost with enough earned to see its result, the result counted to its end.</summary>
    private static void LoseRun(GameTestHost game)
    {
        RunEndTests.StartRun(game, 200f, 300f);
        Var.currentReviveCount = 1;
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        var result = (GameOver)UiTest.Ui.gameOver!;
        Assert.True(game.RunUntil(() => UiTest.Shown(result) && GameLogic.GAME_STATE == GameState.GameOver && !result.ResultRunning, 900));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Win_a_car_after_a_lost_run_opens_the_wheel_only_for_a_whole_break(bool watched)
    {
        using var game = new GameTestHost();
        LoseRun(game);
        var losses = Var.lossCount;
        var loads = game.SceneLoads;
        UiTest.Ui.OpenLuckyWheelRewardedAd();
        Assert.Equal(BraskKitApp.ad_rewarded_win_car, BraskKit.rewardedBreak!.Place);
        if (watched)
        {
            Assert.True(game.RunUntil(() => UiTest.Shown(Wheel), 600));
            return;
        }
        BraskKit.rewardedBreak.Cancel();
        // no free wheel: the game goes on, the loss counted
        Assert.True(game.RunUntil(() => game.SceneLoads > loads, 600));
        Assert.Equal(losses + 1, Var.lossCount);
        Assert.False(UiTest.Shown(UiTest.Ui.Wheel));
    }

    [Theory]
    // with a spin at 3 stars one won level opens the wheel; at 5 stars the stars gather over two
    [InlineData(3, 0, true, "3/3")]
    [InlineData(5, 0, false, "3/5")]
    [InlineData(5, 3, true, "6/5")]
    public void A_won_level_adds_its_stars_once_and_the_wheel_row_shows_when_they_are_enough(int needed, int held, bool wheelRow, string counter)
    {
        using var game = new GameTestHost();
        BraskKit.gameConfig.luckyWheelStarsNeeded = needed;
        Var.stars = held;
        RunEndTests.StartRun(game, 300f, 300f);
        game.Logic.levelComplete = true;
        game.Logic.GameOver(LoseType.None, GameOverType.Win, false);
        var result = (GameOver)UiTest.Ui.gameOver!;
        Assert.True(game.RunUntil(() => result.ResultRunning, 300));
        Assert.True(game.RunUntil(() => !result.ResultRunning, 600));
        // the result shown again (as after the missions screen) adds nothing more
        result.AddRunStars(true);
        Assert.Equal(held + 3, Var.stars);
        Assert.Equal(wheelRow, UiTest.Shown(result.starsButtonsHolder!.GameObject));
        Assert.Equal(counter, result.luckyWheelCounter!.countText!.Text);
    }

    [Fact]
    public void A_lost_level_keeps_the_stars_gathered()
    {
        using var game = new GameTestHost();
        BraskKit.gameConfig.luckyWheelStarsNeeded = 5;
        Var.stars = 3;
        LoseRun(game);
        Assert.Equal(3, Var.stars);
        Assert.True(UiTest.Shown(((GameOver)UiTest.Ui.gameOver!).notEnoughStarsHolder!.GameObject));
    }

    [Theory]
    // the menu's offer: a whole break spins the wheel, or with offer type 2 hands out cards at once
    [InlineData(1, true, "wheel")]
    [InlineData(2, true, "cards")]
    [InlineData(1, false, "menu")]
    public void The_menus_car_offer_gives_a_spin_or_cards_for_a_whole_break(int offerType, bool watched, string shown)
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        BraskKit.gameConfig.carsForAdOfferType = offerType;
        var owned = Var.unlockedCars.Sum(c => c.carsOwned);
        Assert.True(UiTest.Ui.luckyWheelButton!.ActiveSelf);
        UiTest.Tap(game, UiTest.Button("WatchAdToWinCar"));
        Assert.Equal(BraskKitApp.ad_rewarded_luckywheel_mainmenu, BraskKit.rewardedBreak!.Place);
        if (watched)
        {
            Assert.True(game.RunUntil(() => BraskKit.rewardedBreak is null, 600));
        }
        else
        {
            BraskKit.rewardedBreak.Cancel();
        }
        game.Step(5);
        Assert.Equal(shown == "wheel", UiTest.Shown(Wheel));
        Assert.Equal(shown == "cards", UiTest.Shown(UiTest.Ui.CardsReveal));
        Assert.Equal(shown == "menu", UiTest.Shown(UiTest.Ui.mainMenu));
        // the offer is taken once: its button goes
        Assert.Equal(!watched, UiTest.Ui.luckyWheelButton.ActiveSelf);
        // three different cars' cards, one copy each
        Assert.Equal(shown == "cards" ? owned + Var.carsForAds : owned, Var.unlockedCars.Sum(c => c.carsOwned));
    }

    [Fact]
    public void A_wheel_opened_with_its_bag_used_up_refills_it_first()
    {
        using var game = new GameTestHost();
        game.Step(3);
        Var.luckyWheelShuffleBag = [0, 0, 0, 0];
        Var.stars = 3;
        UiTest.Ui.OpenLuckyWheel();
        // the default bag below the legendary level: no legendary car
        Assert.Equal([14, 5, 1, 0], Var.luckyWheelShuffleBag);
    }

    [Fact]
    public void The_lanes_show_deck_fillers_then_the_first_rare_prize_then_the_wheels_own_bag()
    {
        using var game = new GameTestHost();
        // a deck with room: commons not in it, and not the car just won
        var (cars, intro) = LuckyWheel.LaneCars("Teacup");
        Assert.False(intro);
        Assert.NotEmpty(cars);
        Assert.All(cars, c =>
        {
            Assert.Equal(CarRarity.Common, c.rarity);
            Assert.DoesNotContain(Var.selectedCars, s => s.carName == c.carName);
            Assert.NotEqual("Teacup", c.carName);
        });
        // a full deck before the first rare prize: rare cars only
        FillDeck();
        (cars, intro) = LuckyWheel.LaneCars("");
        Assert.False(intro);
        Assert.All(cars, c => Assert.Equal(CarRarity.Rare, c.rarity));
        // taking that prize ends the introduction
        LuckyWheel.GivePrize(cars[0]);
        Assert.True(Var.luckyWheelTutorialRareRecieved);
        (_, intro) = LuckyWheel.LaneCars("");
        Assert.True(intro);
    }

    [Fact]
    public void A_prize_taken_with_room_in_the_deck_keeps_the_first_rare_prize_to_come()
    {
        using var game = new GameTestHost();
        LuckyWheel.GivePrize(Var.GetCar("Teacup")!);
        Assert.False(Var.luckyWheelTutorialRareRecieved);
    }

    [Fact]
    public void Taking_the_prize_in_the_menu_gives_one_copy_once_and_goes_to_the_garage_with_the_car_new()
    {
        using var game = new GameTestHost();
        game.Step(3);
        BraskKit.rewardedBreakSettings.rewardedBreaksEnabled = false;
        var spins = Var.luckyWheelSpins;
        var cards = Var.cardsRecieved;
        var car = SpinToResult(game);
        var wheel = Wheel;
        Assert.Equal(car.carName, wheel.chosenCar!.skin!.carName);
        // no bonus on offer: take the prize is the one way on
        Assert.True(UiTest.Shown(wheel.takePrizeButton!.GameObject));
        Assert.False(UiTest.Shown(wheel.getAnotherButton!.GameObject));
        Assert.Equal(0, Copies(car.carName));
        Assert.True(game.RunUntil(() => wheel.takePrizeButton!.Rect.Scale.X > 0.99f, 200));
        UiTest.Tap(game, wheel.takePrizeButton!);
        wheel.TakePrize(true);
        Assert.Equal(1, Copies(car.carName));
        Assert.Equal(spins + 1, Var.luckyWheelSpins);
        Assert.Equal(cards + 1, Var.cardsRecieved);
        Assert.Contains(car.carName, LuckyWheel.lastCars);
        Assert.Equal(1, App.Current.Settings.GetInt(SettingsKeys.IsNew(car.carName)));
        Assert.False(Garage.needsGarage);
        Assert.True(game.RunUntil(() => !UiTest.Shown(wheel), 60));
        // the garage opens and shows the car as new
        var garage = (GarageNew)UiTest.Ui.garage!;
        Assert.True(game.RunUntil(() => UiTest.Shown(garage), 60));
        Assert.True(game.RunUntil(() => garage.setupComplete, 600));
        Assert.Contains(garage.GameObject.GetComponentsInChildren<GarageCarCell>(true), c => c.skin?.carName == car.carName && c.ShowsNewBadge);
    }

    [Fact]
    public void The_bonus_spin_keeps_the_prize_and_spins_again_once_and_no_thanks_takes_the_second()
    {
        using var game = new GameTestHost();
        game.Step(3);
        var first = SpinToResult(game);
        var wheel = Wheel;
        Assert.True(UiTest.Shown(wheel.getAnotherButton!.GameObject));
        Assert.True(UiTest.Shown(wheel.noThanksButton!.GameObject));
        Assert.False(UiTest.Shown(wheel.takePrizeButton!.GameObject));
        Assert.True(game.RunUntil(() => wheel.getAnotherButton!.Rect.Scale.X > 0.9f, 400));
        UiTest.Tap(game, wheel.getAnotherButton!);
        Assert.Equal(BraskKitApp.ad_rewarded_luckywheel_bonus, BraskKit.rewardedBreak!.Place);
        Assert.True(game.RunUntil(() => BraskKit.rewardedBreak is null, 600));
        game.Step();
        // the first prize is the player's, and a second spin runs; it offers no further bonus
        Assert.Equal(1, Copies(first.carName));
        Assert.Equal(LuckyWheel.SpinState.Spinning, wheel.state);
        wheel.StopWheel();
        Assert.True(game.RunUntil(() => wheel.state == LuckyWheel.SpinState.Result, 600));
        var second = wheel.chosenCar!.skin!;
        Assert.NotEqual(first.carName, second.carName);
        Assert.False(UiTest.Shown(wheel.getAnotherButton.GameObject));
        Assert.False(UiTest.Shown(wheel.noThanksButton.GameObject));
        Assert.True(UiTest.Shown(wheel.takePrizeButton.GameObject));
        Assert.Equal([first.carName], LuckyWheel.lastCars);
        wheel.TakePrize(true);
        wheel.TakePrize(true);
        Assert.Equal(1, Copies(second.carName));
        // the garage presents both, the latest first
        Assert.True(game.RunUntil(() => UiTest.Shown(UiTest.Ui.garage), 60));
    }

    [Fact]
    public void No_thanks_takes_the_prize_and_after_a_lost_run_goes_on_to_the_next_run_with_the_loss_counted()
    {
        using var game = new GameTestHost();
        LoseRun(game);
        var losses = Var.lossCount;
        var loads = game.SceneLoads;
        UiTest.Ui.OpenLuckyWheelMenu();
        var wheel = Wheel;
        Assert.True(game.RunUntil(() => wheel.cars.Count >= 2, 120));
        wheel.StopWheel();
        Assert.True(game.RunUntil(() => wheel.state == LuckyWheel.SpinState.Result, 600));
        var car = wheel.chosenCar!.skin!;
        Assert.True(game.RunUntil(() => wheel.noThanksButton!.Rect.Scale.X > 0.99f, 600));
        UiTest.Tap(game, wheel.noThanksButton!);
        Assert.Equal(1, Copies(car.carName));
        Assert.True(game.RunUntil(() => game.SceneLoads > loads, 600));
        Assert.Equal(losses + 1, Var.lossCount);
        // the next scene opens the garage first for the won car
        Assert.Contains(car.carName, LuckyWheel.lastCars);
    }

    private static void PressConfirm(GameTestHost game)
    {
        game.Host.Input.Hold(InputAction.Confirm);
        game.Step();
        game.Host.Input.Release(InputAction.Confirm);
        game.Step();
    }

    [Fact]
    public void Confirm_stops_the_wheel_and_takes_no_thanks_only_once_it_has_come_into_view()
    {
        using var game = new GameTestHost();
        game.Step(3);
        Var.stars = Var.luckyWheelCost;
        UiTest.Ui.OpenLuckyWheel();
        var wheel = Wheel;
        // STOP pops in as the wheel's fade-in ends
        var ui = Kerbside.Engine.UI.UiSystem.Of(game.Host.App.Scenes.Current);
        Assert.True(game.RunUntil(() => wheel.cars.Count >= 2 && ui.CanPress(UiTest.Button("Stop")), 300));
        PressConfirm(game);
        Assert.True(game.RunUntil(() => wheel.state == LuckyWheel.SpinState.Result, 600), "Confirm did not stop the wheel");
        var car = wheel.chosenCar!.skin!;
        // a bonus spin is on offer: "no thanks" comes into view after a while, and Confirm waits for it
        Assert.True(UiTest.Shown(wheel.getAnotherButton!.GameObject));
        Assert.True(wheel.noThanksButton!.Rect.Scale.X < 0.01f, "no thanks is in view at once: the wait proves nothing");
        PressConfirm(game);
        Assert.Equal(0, Copies(car.carName));
        Assert.Equal(LuckyWheel.SpinState.Result, wheel.state);
        Assert.True(game.RunUntil(() => wheel.noThanksButton.Rect.Scale.X > 0.99f, 600));
        PressConfirm(game);
        Assert.Equal(1, Copies(car.carName));
        Assert.True(game.RunUntil(() => !UiTest.Shown(wheel), 60), "the wheel stayed on screen");
    }
}
