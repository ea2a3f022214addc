/*
 * Exercises buying ability levels in the garage and the figures on the big car card. A test builds
 * a small catalogue with Car and Catalogue, hands it to a GarageFixture, sets a level or gives
 * money, and lets PickUp open the garage, tap the car and return the card's upgrade control. A
 * purchase through that control is then checked in the static counters and money of Var, in the
 * level looked up by car name, and on the card itself. Since that state is static, the fixture has
 * to exist before levels, prices or money are touched. BigCardTests feeds skins straight to the
 * card or to the earnings formula instead.
 */
using Kerbside.Engine;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Type = Kerbside.Game.Core.VehicleAbility.Type;

namespace Kerbside.Tests.Game;

/// <summary>Ability levels bought on the big card: prices, payment, the views of the control, and the level in the run.</summary>
public sealed class UpgradeTests
{
    /// <summary>
    /// The defaults give an uncapped car at level 0 whose ability starts at 1.1, gains 0.1 per
    /// upgrade and costs 500 to unlock, so a test names just the value it is about.
    /// </summary>
    private static VehicleSkin Car(string name, CarRarity rarity, int level = 0, int maxUpgrades = 0, Type type = Type.ParkEarnings, float value = 1.1f, int price = 500) => new()
    {
        carName = name,
        carCode = name.ToLowerInvariant(),
        rarity = rarity,
        defaultAbilityLevel = level,
        abilities = [new VehicleAbility(type) { value = value, upgradeValueAdd = 0.1f, maxUpgrades = maxUpgrades, upgradePrice = price, localizationKey = "ability_park_earnings" }],
    };

    /// <summary>
    /// The first car also fills the catalogue's second list, so at least one car must be passed; an
    /// empty call would fail on the index.
    /// </summary>
    private static CarCatalogue Catalogue(params VehicleSkin[] cars) => new(cars, [cars[0]], new VehicleSkin { carName = "Police" });

    [Theory]
    // level → price and its label: (1.5 × 500) × level + 500, shown rounded up
    [InlineData(0, 500, 500, "$500")]
    [InlineData(1, 500, 1250, "$1.3K")]
    [InlineData(2, 500, 2000, "$2.0K")]
    [InlineData(3, 500, 2750, "$2.8K")]
    // halves go to the even whole number: 832.5 → 832, 2502.5 → 2502
    [InlineData(1, 333, 832, "$832")]
    [InlineData(1, 1001, 2502, "$2.6K")]
    public void The_price_grows_with_the_level_and_its_label_never_reads_lower(int level, int basePrice, int price, string label)
    {
        // Level 1 on a base of 1001 costs 1.5 × 1001 + 1001 = 2502.5, which becomes 2502. The
        // label then takes 2.502 up to the next tenth, $2.6K, although 2.5 is nearer, so a player
        // never sees less than is charged. Below a thousand the whole amount is printed.
        using var g = new GarageFixture(["Solo"], ["Solo"], catalogue: Catalogue(Car("Solo", CarRarity.Common, price: basePrice)));
        GarageFixture.SetLevel("Solo", level);
        Assert.Equal(level, AbilityUpgrade.getUpgradeMultiplier("Solo"));
        // Level and price are both looked up by car name, so the price follows the level set just
        // above without being handed it.
        Assert.Equal(price, AbilityUpgrade.getUpgradePrice("Solo"));
        Assert.Equal(label, AbilityUpgrade.PriceText(price));
    }

    [Fact]
    public void The_level_is_the_bought_one_at_least_the_default_and_0_without_a_name()
    {
        // No level is stored here, so the 1 read below can come from the car's default alone.
        using var g = new GarageFixture(["Solo"], ["Solo"], catalogue: Catalogue(Car("Solo", CarRarity.Epic, level: 1)));
        Assert.Equal(1, AbilityUpgrade.getUpgradeMultiplier("Solo"));
        Assert.Equal(0, AbilityUpgrade.getUpgradeMultiplier(""));
        Assert.Equal(0, AbilityUpgrade.getUpgradeMultiplier(null));
        // a default level of 1 goes to 2 with the first purchase, counted once in all and once for epic cars
        AbilityUpgrade.increaseUpgradeMultiplier("Solo");
        Assert.Equal(2, AbilityUpgrade.getUpgradeMultiplier("Solo"));
        Assert.Equal(1, Var.upgradesRecieved);
        Assert.Equal([0, 0, 1, 0], Var.upgradesRecievedRarity);
        // An empty name must leave the statistics alone too, otherwise the purchase count would
        // rise without a car behind it.
        AbilityUpgrade.increaseUpgradeMultiplier("");
        Assert.Equal(1, Var.upgradesRecieved);
    }

    /// <summary>
    /// Opens the garage and taps the car wherever it can be touched: its list cell if that is
    /// active, otherwise its slot among the selected cars. A car found in neither place fails the
    /// test here. The returned control belongs to the card that the tap has just opened.
    /// </summary>
    private static AbilityUpgrade PickUp(GarageFixture g, string carName)
    {
        var garage = g.Open();
        var cell = garage.ListCellOf(carName) is { } listed && listed.GameObject.ActiveSelf
            ? listed
            : garage.selecteCarsParent!.SlotOf(carName)!;
        g.Tap(cell);
        Assert.True(garage.bigCard!.Showing);
        return garage.bigCard.abilityUpgrade!;
    }

    [Fact]
    public void Too_little_money_buys_nothing_and_shows_the_note()
    {
        using var g = new GarageFixture(["Solo", "Other"], ["Solo"], catalogue: Catalogue(Car("Solo", CarRarity.Common), Car("Other", CarRarity.Common)));
        // One short of the 500 price, the closest amount that must still be refused.
        Var.AddEarnedMoney(499);
        var control = PickUp(g, "Other");
        Assert.Equal(AbilityUpgrade.ABILITYVIEW.UNLOCK, control.view);
        Assert.Equal("$500", control.upgradePrice!.Text);
        // The handler is called directly, so the refusal has to come from the purchase code and
        // not from a disabled button.
        control.onUpgradeButtonClick();
        Assert.Equal(499, Var.GetEarnedMoney());
        Assert.Equal(0, AbilityUpgrade.getUpgradeMultiplier("Other"));
        Assert.Equal(0, Var.upgradesRecieved);
        Assert.Equal(AbilityUpgrade.ABILITYVIEW.UNLOCK, control.view);
        Assert.True(UiTest.Shown(control.notEnoughMoneyText!.GameObject));
        Assert.Equal(1f, control.notEnoughMoneyText.Alpha, 2);
        // The note is at full strength right after the refusal and must have faded out by 0.8 s;
        // both alphas are compared to two decimals.
        g.Game.Host.RunSeconds(0.8f);
        Assert.Equal(0f, control.notEnoughMoneyText.Alpha, 2);
        Assert.Equal("UNLOCK TO USE THE ABILITY", g.Garage.bigCard!.ability_label!.Text);
    }

    [Fact]
    public void Unlocking_pays_the_price_and_switches_the_card_to_the_upgrade_view()
    {
        using var g = new GarageFixture(["Solo", "Other"], ["Solo"], catalogue: Catalogue(Car("Solo", CarRarity.Common), Car("Other", CarRarity.Rare)));
        Var.AddEarnedMoney(600);
        var control = PickUp(g, "Other");
        var card = g.Garage.bigCard!;
        // The list cell is fetched before the purchase, so the icon check further down shows that
        // this same cell is updated while the garage stays open.
        var cell = g.Garage.ListCellOf("Other")!;
        Assert.False(cell.abilityIcon!.ActiveSelf);
        control.onUpgradeButtonClick();
        // 600 less the unlock price of 500.
        Assert.Equal(100, Var.GetEarnedMoney());
        Assert.Equal(1, AbilityUpgrade.getUpgradeMultiplier("Other"));
        Assert.Equal(1, Var.upgradesRecieved);
        // A rare car counts in the second place, as the epic car in the test above counts in the
        // third.
        Assert.Equal([0, 1, 0, 0], Var.upgradesRecievedRarity);
        Assert.Equal(AbilityUpgrade.ABILITYVIEW.UPGRADE, control.view);
        Assert.Equal("UPGRADE", control.label!.Text);
        // The price on show is already the next one: 1.5 × 500 × 1 + 500 = 1250, rounded up to
        // $1.3K.
        Assert.Equal("$1.3K", control.upgradePrice!.Text);
        // Level 1 gives the ability's starting value of 1.1; the 0.1 step is not added for the
        // unlocking purchase.
        Assert.Equal("X1.1 MONEY ON EVERY PARK", card.ability_label!.Text);
        Assert.True(cell.abilityIcon.ActiveSelf);
        Assert.Equal("$100", UiTest.Ui.currencyText!.Text);
    }

    [Theory]
    // rarity, level → the control's view: common and rare cars unlock at level 0, the rarer ones always upgrade
    [InlineData(CarRarity.Common, 0, AbilityUpgrade.ABILITYVIEW.UNLOCK)]
    [InlineData(CarRarity.Rare, 0, AbilityUpgrade.ABILITYVIEW.UNLOCK)]
    [InlineData(CarRarity.Epic, 0, AbilityUpgrade.ABILITYVIEW.UPGRADE)]
    [InlineData(CarRarity.Legendary, 0, AbilityUpgrade.ABILITYVIEW.UPGRADE)]
    [InlineData(CarRarity.Common, 1, AbilityUpgrade.ABILITYVIEW.UPGRADE)]
    public void The_control_offers_unlock_or_upgrade_by_rarity_and_level(CarRarity rarity, int level, AbilityUpgrade.ABILITYVIEW view)
    {
        // The car under test is left out of the selection, which holds Solo, so the view depends
        // on its rarity and level and not on being chosen for the run.
        using var g = new GarageFixture(["Solo", "Shown"], ["Solo"], catalogue: Catalogue(Car("Solo", CarRarity.Common), Car("Shown", rarity)));
        GarageFixture.SetLevel("Shown", level);
        var control = PickUp(g, "Shown");
        // Car sets no cap by default, so the control must be visible in every row.
        Assert.True(control.GameObject.ActiveSelf);
        Assert.Equal(view, control.view);
        Assert.Equal(view == AbilityUpgrade.ABILITYVIEW.UPGRADE ? "UPGRADE" : "UNLOCK", control.label!.Text);
    }

    [Theory]
    // cap, level → the control is on show: a cap of 0 never hides it
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(0, 9, true)]
    public void The_control_disappears_once_the_level_reaches_the_cap(int maxUpgrades, int level, bool shown)
    {
        // With a cap of 2, level 1 still leaves a purchase and level 2 leaves none. A cap of 0
        // means no limit, which is why level 9 keeps the control.
        using var g = new GarageFixture(["Solo"], ["Solo"], catalogue: Catalogue(Car("Solo", CarRarity.Common, maxUpgrades: maxUpgrades)));
        GarageFixture.SetLevel("Solo", level);
        var control = PickUp(g, "Solo");
        Assert.Equal(shown, control.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_last_purchase_before_the_cap_hides_the_control()
    {
        using var g = new GarageFixture(["Solo"], ["Solo"], catalogue: Catalogue(Car("Solo", CarRarity.Common, maxUpgrades: 2)));
        GarageFixture.SetLevel("Solo", 1);
        // Far more than the 1250 due at level 1, so money cannot be what stops the purchase.
        Var.AddEarnedMoney(5000);
        var control = PickUp(g, "Solo");
        control.onUpgradeButtonClick();
        Assert.Equal(2, AbilityUpgrade.getUpgradeMultiplier("Solo"));
        // The control must go as part of the purchase, without the card being opened again.
        Assert.False(control.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_car_without_an_ability_shows_no_control_and_the_no_ability_line()
    {
        var plain = new VehicleSkin { carName = "Plain", carCode = "plain" };
        using var g = new GarageFixture(["Plain"], ["Plain"], catalogue: Catalogue(plain));
        var control = PickUp(g, "Plain");
        Assert.False(control.GameObject.ActiveSelf);
        Assert.Equal("NO ABILITY", g.Garage.bigCard!.ability_label!.Text);
        // With no ability to carry a price, the lookup falls back to the default instead of
        // failing.
        Assert.Equal(AbilityUpgrade.DefaultUpgradePrice, AbilityUpgrade.getUpgradePrice("Plain"));
    }

    [Fact]
    public void A_level_bought_in_the_garage_acts_on_the_first_car_of_the_next_run()
    {
        // A factor of 1.5 on speeds 8 and 12 gives 12 and 18, far enough from the plain values to
        // show whether the ability acted.
        var fast = Car("Zoom", CarRarity.Common, type: Type.Speed, value: 1.5f);
        fast._minSpeed = 8f;
        fast._maxSpeed = 12;
        using var g = new GarageFixture(["Zoom"], ["Zoom"], catalogue: Catalogue(fast));
        // Exactly the price, so this also shows that a balance equal to the cost is enough.
        Var.AddEarnedMoney(500);
        var control = PickUp(g, "Zoom");
        control.onUpgradeButtonClick();
        Assert.Equal(1, AbilityUpgrade.getUpgradeMultiplier("Zoom"));
        g.Garage.BackBtn();
        g.Game.Step();
        // the car standing in the menu (shown again with its model redrawn) is the run's first car
        var first = The.player!;
        Var.tutorialComplete = true;
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal("Zoom", first.skin!.carName);
        UiTest.Ui.StartGame();
        g.Game.Step();
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
        // The run must keep the car object from the menu, so the bought level has to reach a car
        // that already exists and not just newly made ones.
        Assert.Same(first, The.player);
        Assert.Equal(18, first.skin.maxSpeed);
        Assert.Equal(12f, first.skin.minSpeed, 3);
    }
}

/// <summary>The big car card's picture of a car: bars, colours, effects and the earnings.</summary>
public sealed class BigCardTests
{
    /// <summary>
    /// The upper edge of the middle step belongs to it: length 1.5 and speed 11 give two segments,
    /// 1.51 and 11.01 give three.
    /// </summary>
    [Theory]
    // length, start speed → size and speed segments
    [InlineData(1.2f, 12f, 2, 3)]
    [InlineData(1f, 9f, 1, 1)]
    [InlineData(1.5f, 11f, 2, 2)]
    [InlineData(1.51f, 11.01f, 3, 3)]
    public void The_bars_show_the_car_size_and_speed_in_three_steps(float length, float minSpeed, int size, int speed)
    {
        using var g = new GarageFixture(["Pebble"], ["Pebble"]);
        var card = UiTest.Ui.bigCarCard!;
        card.prepareCarCard(new VehicleSkin { carName = "Test", vehicleLength = length, _minSpeed = minSpeed });
        Assert.Equal((size, speed), (card.status_bar_size!.EnabledCount, card.status_bar_speed!.EnabledCount));
    }

    [Theory]
    [InlineData(CarRarity.Common, "COMMON", false)]
    [InlineData(CarRarity.Rare, "RARE", false)]
    [InlineData(CarRarity.Epic, "EPIC", false)]
    [InlineData(CarRarity.Legendary, "LEGENDARY", true)]
    public void Only_a_legendary_car_gets_the_sparkle_the_shine_and_black_bar_frames(CarRarity rarity, string name, bool legendary)
    {
        using var g = new GarageFixture(["Pebble"], ["Pebble"]);
        var card = UiTest.Ui.bigCarCard!;
        card.prepareCarCard(new VehicleSkin { carName = "Test", rarity = rarity, carsOwned = 2 });
        Assert.Equal(name, card.rarityLabel!.Text);
        Assert.Equal(legendary, card.borderParticles!.ActiveSelf);
        Assert.Equal(legendary, card.shine!.ActiveSelf);
        // Compared as a yes or no, so the row also fails if a car of lower rarity gets black
        // frames.
        Assert.Equal(legendary, card.status_bar_size!.content_slots!.Color == Kerbside.Engine.Core.Color.Black);
        Assert.Equal(card.textColor, card.earnLabel!.Color);
        // The earnings text must not share its colour with the panel at the bottom, or it could
        // not be read there.
        Assert.NotEqual(card.textColor, card.bottom_content!.Color);
        // two cards: the rarity's base earnings grown by 30 %
        var expected = rarity switch { CarRarity.Legendary => 130, CarRarity.Epic => 78, CarRarity.Rare => 39, _ => 26 };
        // The base earnings by rarity are 20, 30, 60 and 100; times 1.3 they make 26, 39, 78 and
        // 130.
        Assert.Equal($"EARNS ${expected}", card.earnLabel.Text);
    }

    [Theory]
    // cards owned, more cards → the earnings now and what the more would add
    [InlineData(1, 1, 20, 6)]
    [InlineData(3, 2, 32, 12)]
    [InlineData(0, 1, 20, 6)]
    public void A_car_earns_more_with_every_card(int owned, int more, int now, int increase)
    {
        // A common car earns 20 with one card and 6 more, 30 % of that, for each further one, so
        // three cards give 20 + 2 × 6 = 32. Owning none counts as owning one. Asking for six cards
        // gives 20 + 5 × 6 = 50 whatever number is owned.
        using var g = new GarageFixture(["Pebble"], ["Pebble"]);
        var car = new VehicleSkin { carName = "Test", carsOwned = owned };
        Assert.Equal(now, car.GetParkingBonus());
        Assert.Equal(increase, car.GetParkingBonusIncrease(more));
        Assert.Equal(50, car.GetParkingBonus(6));
    }
}
