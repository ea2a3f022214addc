/*
 * Checks the car catalogue from two sides: the one at CarCatalogue.DefaultPath must hold what the
 * game relies on, and damaged copies of it must be refused with a ContentException that names the
 * file and the field. Shipped loads the catalogue, while Spoil parses ShippedText into a new JSON
 * tree, applies a change and returns text for CarCatalogue.Parse. The damaged cases address cars
 * by index and expect their names in the message, so reordering or renaming cars in the catalogue
 * breaks them. The speed cap test leaves the file alone and changes BraskKit.gameConfig instead,
 * which it sets back to 100 afterwards.
 */
using System.Text.Json.Nodes;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

public sealed class CatalogueTests
{
    /// <summary>
    /// Kept as text and not as a parsed tree, so that each Spoil call edits a tree of its own; a
    /// shared JsonObject would carry the damage of one case into the next.
    /// </summary>
    private static readonly string ShippedText = File.ReadAllText(CarCatalogue.DefaultPath);

    private static CarCatalogue Shipped() => CarCatalogue.Load(CarCatalogue.DefaultPath);

    [Fact]
    public void The_shipped_catalogue_has_every_kind_of_car_the_game_needs()
    {
        var c = Shipped();
        Assert.True(c.playerCars.Length >= 24, $"{c.playerCars.Length} collectable cars");
        // Runs once per value of the enum, so a rarity added without a car of that rarity fails
        // here.
        Assert.All(Enum.GetValues<CarRarity>(), r => Assert.Contains(c.playerCars, car => car.rarity == r));
        // The JSON lists starting cars by name, but the loaded catalogue holds them as cars, so
        // this compares cars with cars.
        Assert.All(c.startingCars, s => Assert.Contains(s, c.playerCars));
        Assert.InRange(c.startingCars.Length, 1, CarDeck.MaxDeckCars);
        // There is something to win at the first rarities, not only the cars a player starts with.
        foreach (var rarity in new[] { CarRarity.Common, CarRarity.Rare })
        {
            Assert.Contains(c.playerCars, car => car.rarity == rarity && !c.startingCars.Contains(car));
        }
        // The police car belongs to cars but not to playerCars. Checks over cars therefore cover
        // it, and checks over playerCars leave it out.
        Assert.DoesNotContain(c.policeCar, c.playerCars);
        Assert.Contains(c.policeCar, c.cars);
        Assert.Equal(VehicleBody.Police, c.policeCar.style.body);
    }

    [Theory]
    [InlineData(new[] { 9, 5, 1, 1 })]
    [InlineData(new[] { 6, 2, 2, 1 })]
    public void The_free_gift_and_advertisement_bags_can_give_many_different_cars(int[] bag)
    {
        var c = Shipped();
        // The rarity's number is the index into the bag, and an entry of 0 would make the cars of
        // that rarity unreachable. Each bag has four entries, so a rarity numbered 4 or higher
        // would run past the end of the array.
        var reachable = c.playerCars.Count(car => bag[(int)car.rarity] > 0);
        Assert.True(reachable >= 6, $"{reachable} cars");
    }

    [Fact]
    public void Every_car_fits_the_shortest_spot_and_the_cards_bars_show_all_three_steps()
    {
        var c = Shipped();
        Assert.All(c.cars, car => Assert.InRange(car.vehicleLength, 0.6f, 2.0f));
        // At 2.0, the longest length the range above lets through, the left side is 0.325 + 0.4 =
        // 0.725. It would sink to 0.6 at a length of 2.25, so raising the upper limit that far
        // breaks this rule.
        Assert.All(c.cars, car => Assert.True((2.65f - car.vehicleLength) * 0.5f + 0.4f > 0.6f, $"{car.carName} leaves too little room"));
        // The big card's size bar: up to 1, up to 1.5, longer; its speed bar: start speed up to 9, up to 11, faster.
        Assert.Equal([1, 2, 3], c.playerCars.Select(car => car.vehicleLength <= 1 ? 1 : car.vehicleLength <= 1.5f ? 2 : 3).Distinct().Order());
        // Distinct and Order reduce the cars to the steps in use, so the result equals 1, 2, 3
        // only when each step has at least one car. The limits are inclusive: a start speed of
        // exactly 9 is step 1 and exactly 11 is step 2.
        Assert.Equal([1, 2, 3], c.playerCars.Select(car => car.minSpeed <= 9 ? 1 : car.minSpeed <= 11 ? 2 : 3).Distinct().Order());
        Assert.All(c.playerCars, car => Assert.True(car.maxSpeed >= car.minSpeed, car.carName));
    }

    [Fact]
    public void Every_collectable_car_has_a_main_ability_that_acts_and_a_text_for_it()
    {
        var c = Shipped();
        Assert.All(c.playerCars, car =>
        {
            Assert.NotEmpty(car.abilities);
            Assert.All(car.abilities, a =>
            {
                Assert.True(VehicleAbility.HasEffect(a.type), $"{car.carName}: {a.type}");
                Assert.True(a.IsFunctional());
                Assert.False(string.IsNullOrWhiteSpace(a.localizationKey));
            });
        });
        // The first ability counts as the main one. The check for a non-empty list has to come
        // before this, or the index would throw instead of naming a failed rule.
        Assert.True(c.playerCars.Select(car => car.abilities[0].type).Distinct().Count() >= 12, "the main abilities are varied");
        // Names are compared in upper case, so "Pebble" and "pebble" count as the same name, just
        // as the "same name twice" case expects of the parser. Codes are compared as written.
        Assert.Equal(c.cars.Length, c.cars.Select(car => car.carName.ToUpperInvariant()).Distinct().Count());
        Assert.Equal(c.cars.Length, c.cars.Select(car => car.carCode).Distinct().Count());
    }

    [Fact]
    public void Every_car_name_and_ability_has_an_english_text()
    {
        var texts = new LocalizedStrings(LocalizedStrings.DefaultFolder);
        // A car's text key is built from its code, for example "car_pebble" for the code "pebble",
        // while an ability carries its own key. Going through cars includes the police car.
        var keys = Shipped().cars.Select(c => "car_" + c.carCode)
            .Concat(Shipped().cars.SelectMany(c => c.abilities).Select(a => a.localizationKey))
            .Distinct();
        Assert.All(keys, key => Assert.False(texts.Find(key, "en") is null, $"no English text for {key}"));
    }

    [Fact]
    public void A_live_copy_does_not_share_its_abilities_with_the_template()
    {
        var template = Shipped().playerCars[0];
        var copy = template.Clone();
        // The two changes test different depths: value sits in an ability object inside the array,
        // _minSpeed on the car itself. A clone that copied the car but kept the same ability
        // objects would pass the second check and fail the first.
        copy.abilities[0].value = 99;
        copy._minSpeed = 1;
        Assert.NotEqual(99, template.abilities[0].value);
        Assert.NotEqual(1, template._minSpeed);
        Assert.Equal(template.carName, copy.carName);
    }

    private static string Spoil(Action<JsonObject> change)
    {
        var doc = JsonNode.Parse(ShippedText)!.AsObject();
        change(doc);
        return doc.ToJsonString();
    }

    /// <summary>
    /// Gives the node inside the tree and not a copy, so changing the result changes doc.
    /// </summary>
    private static JsonObject Car(JsonObject doc, int i) => doc["playerCars"]![i]!.AsObject();

    /// <summary>
    /// Each row is a label, a way to make the text and a fragment the message must contain.
    /// Fragments that start with "$." belong to values that cannot be read into their type, while
    /// those with a quoted car name belong to rules checked on values that were read. For example,
    /// a _maxSpeed of 14.5 fails as "$.playerCars[1]._maxSpeed", but 8 is read and then fails
    /// against _minSpeed under the name "Dumpling".
    /// </summary>
    public static TheoryData<string, Func<string>, string> BrokenCatalogues => new()
    {
        { "no name", () => Spoil(d => Car(d, 2).Remove("carName")), "playerCars[2].carName: missing" },
        { "too long", () => Spoil(d => Car(d, 0)["vehicleLength"] = 3.2), "\"Pebble\".vehicleLength: 3.2 is outside" },
        { "too slow", () => Spoil(d => Car(d, 1)["_minSpeed"] = 2), "\"Dumpling\"._minSpeed: 2 is outside" },
        { "top below start", () => Spoil(d => Car(d, 1)["_maxSpeed"] = 8), "\"Dumpling\"._maxSpeed: 8 must be at least _minSpeed" },
        { "fractional top speed", () => Spoil(d => Car(d, 1)["_maxSpeed"] = 14.5), "$.playerCars[1]._maxSpeed" },
        { "unknown rarity", () => Spoil(d => Car(d, 3)["rarity"] = "Mythic"), "$.playerCars[3].rarity" },
        { "misspelt field", () => Spoil(d => Car(d, 4)["_minSpeeed"] = 10), "_minSpeeed" },
        { "no main ability", () => Spoil(d => Car(d, 5)["abilities"] = new JsonArray()), "\"Rustbucket\".abilities: a collectable car needs a main ability" },
        { "ability without effect", () => Spoil(d => Car(d, 0)["abilities"]![0]!["type"] = "ParkTooEarly"), "\"Pebble\".abilities[0].type: ParkTooEarly has no effect" },
        { "prop ability without prop", () => Spoil(d => Car(d, 3)["abilities"]![0]!.AsObject().Remove("propType")), "\"Bramble\".abilities[0].propType" },
        { "divide by zero", () => Spoil(d => { Car(d, 0)["abilities"]![0]!["valueModifier"] = "Divide"; Car(d, 0)["abilities"]![0]!["value"] = 0; }), "\"Pebble\".abilities[0].value" },
        { "no text key", () => Spoil(d => Car(d, 0)["abilities"]![0]!["localizationKey"] = ""), "\"Pebble\".abilities[0].localizationKey" },
        { "bad colour", () => Spoil(d => Car(d, 6)["color"] = "orange"), "\"Doodlebug\".color" },
        { "bad body", () => Spoil(d => Car(d, 6)["style"]!["body"] = "Spaceship"), "$.playerCars[6].style.body" },
        { "bad code", () => Spoil(d => Car(d, 7)["carCode"] = "Par Cel"), "\"Parcel\".carCode" },
        { "same name twice", () => Spoil(d => Car(d, 8)["carName"] = "pebble"), "carName: \"pebble\" is already the name of" },
        { "same code twice", () => Spoil(d => Car(d, 8)["carCode"] = "pebble"), "carCode: \"pebble\" is already the code of" },
        { "unknown starting car", () => Spoil(d => d["startingCars"] = new JsonArray("Pebble", "Hovercraft")), "startingCars[1]: \"Hovercraft\" is not one of the playerCars" },
        { "no starting car", () => Spoil(d => d["startingCars"] = new JsonArray()), "startingCars: a new player needs at least one car" },
        { "too many starting cars", () => Spoil(d => d["startingCars"] = new JsonArray("Pebble", "Dumpling", "Teacup", "Bramble", "Parcel")), "startingCars: 5 cars" },
        { "no police car", () => Spoil(d => d.Remove("policeCar")), "policeCar: missing" },
        {
            "no legendary car",
            () => Spoil(d =>
            {
                // Lowering each Legendary car to Epic empties that one rarity and keeps the number
                // of cars and their other fields, so no other rule is broken. Changing a field of
                // an element leaves the array itself alone, so the loop may go on.
                foreach (var car in d["playerCars"]!.AsArray())
                {
                    if ((string?)car!["rarity"] == "Legendary")
                    {
                        car["rarity"] = "Epic";
                    }
                }
            }),
            "playerCars: no Legendary car"
        },
        { "model far too big", () => Spoil(d => Car(d, 2)["uiScale"] = 900), "\"Teacup\".uiScale: 900 is outside" },
        { "model of no size", () => Spoil(d => Car(d, 2)["uiScale"] = 0), "\"Teacup\".uiScale: 0 is outside" },
        { "no model size", () => Spoil(d => Car(d, 4).Remove("uiScale")), "\"Lemon Drop\".uiScale: missing" },
        { "model offset of two numbers", () => Spoil(d => Car(d, 1)["uiPosition"] = new JsonArray(1, 2)), "\"Dumpling\".uiPosition: 2 numbers" },
        { "model pushed out of its cell", () => Spoil(d => Car(d, 1)["uiPosition"] = new JsonArray(0, 75, 0)), "\"Dumpling\".uiPosition: 75 is outside -60 to 60" },
        { "model turned past a full turn", () => Spoil(d => Car(d, 3)["uiRotation"] = new JsonArray(0, 400, 0)), "\"Bramble\".uiRotation: 400 is outside" },
        { "no model turn", () => Spoil(d => Car(d, 3).Remove("uiRotation")), "\"Bramble\".uiRotation: missing" },
        { "model turn as a word", () => Spoil(d => Car(d, 3)["uiRotation"] = "sideways"), "$.playerCars[3].uiRotation" },
        { "not json", () => "{ \"playerCars\": [ ", "cars.json (line 1): " },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_broken_catalogue_stops_with_a_message_naming_the_file_and_the_field(string fault, Func<string> text, string expected)
    {
        // The text is built inside the lambda, when the case runs. Parse receives the content
        // directly, so the path serves only as the name shown in the message.
        var e = Assert.Throws<ContentException>(() => CarCatalogue.Parse(text(), "content/cars/cars.json"));
        Assert.StartsWith("content/cars/cars.json", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{fault}: {e.Message}");
    }

    [Theory]
    // a wrong value points at its own line, a missing one at the car it is missing from
    [InlineData(5, "uiScale", "\"uiScale\": 777", 0)]
    [InlineData(6, "uiRotation", "\"carName\": \"Doodlebug\"", -1)]
    public void A_bad_model_placement_names_the_line_it_is_on(int car, string field, string lineText, int offset)
    {
        var doc = JsonNode.Parse(ShippedText)!.AsObject();
        if (field == "uiScale")
        {
            // The search below takes the first line that matches, so 777 must be outside the
            // allowed range and also not be the uiScale of an earlier car.
            Car(doc, car)[field] = 777;
        }
        else
        {
            Car(doc, car).Remove(field);
        }
        // Indenting puts each field on its own line, which is what makes the expected line number
        // meaningful.
        var text = doc.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        // the line found by reading the text itself; a car's object opens on the line above its first field
        var line = Array.FindIndex(text.Split('\n'), l => l.Contains(lineText, StringComparison.Ordinal)) + 1 + offset;
        Assert.True(line > 1, lineText);
        var e = Assert.Throws<ContentException>(() => CarCatalogue.Parse(text, "cars.json"));
        Assert.Contains($"cars.json (line {line}): playerCars[{car}] ", e.Message, StringComparison.Ordinal);
        Assert.Contains($".{field}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_catalogue_file_is_a_start_up_error_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-folder-kerbside", "cars.json");
        // Throws accepts only this exact exception type, so the plain file system exception for
        // the missing folder must not come through.
        var e = Assert.Throws<ContentException>(() => CarCatalogue.Load(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void All_broken_rules_of_a_catalogue_are_reported_together()
    {
        var text = Spoil(d =>
        {
            // Both values can be read and only break a rule afterwards, so checking can go on past
            // the first one.
            Car(d, 0)["vehicleLength"] = 9;
            Car(d, 1)["color"] = "#12";
        });
        var e = Assert.Throws<ContentException>(() => CarCatalogue.Parse(text, "cars.json"));
        // Faults are joined with one line break between them, so two lines mean exactly two
        // faults, with no follow-on fault from either.
        Assert.Equal(2, e.Message.Split('\n').Length);
    }

    [Theory]
    [InlineData(15, 100, 15)]
    [InlineData(15, 12, 12)]
    public void The_top_speed_is_held_to_the_remote_cap(int maxSpeed, int cap, int expected)
    {
        using var sandbox = new ProgressSandbox();
        // Each speed has its own cap, so both are set. With a cap of 12, 15 and 14.5 both become
        // 12; with 100 they stay as they are.
        BraskKit.gameConfig.globalMaxMaxSpeed = cap;
        BraskKit.gameConfig.globalMaxMinSpeed = cap;
        try
        {
            var car = new VehicleSkin { _maxSpeed = maxSpeed, _minSpeed = 14.5f };
            Assert.Equal(expected, car.maxSpeed);
            Assert.Equal(Math.Min(14.5f, cap), car.minSpeed);
        }
        finally
        {
            // The config is reached through a static, so a cap left at 12 after a failed assertion
            // could hold down the cars in later tests.
            BraskKit.gameConfig.globalMaxMaxSpeed = 100;
            BraskKit.gameConfig.globalMaxMinSpeed = 100;
        }
    }
}
