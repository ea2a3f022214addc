using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;
using Kerbside.Game.Launch;
using Kerbside.Game.Services;
using Kerbside.Game.Street;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>
/// The content as the start-up reads it, whole: a tenth city is its file, its place in the level order and its
/// name in each language; a city or a car without its name in a language, or a car at home in a city that is
/// not one, stops the start-up with the file and the key or field.
/// </summary>
public sealed class GameContentTests
{
    private static readonly string FixtureCity = Path.Combine(AppContext.BaseDirectory, "Fixtures", "oslo.json");

    public GameContentTests() => Kerbside.Engine.Core.GameSession.Begin();

    /// <summary>The game's content folder copied to one of its own, to be changed.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public ContentCopy()
        {
            Folder = Directory.CreateTempSubdirectory("kerbside-content-").FullName;
            foreach (var file in Directory.GetFiles(GameContent.DefaultFolder, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Folder, Path.GetRelativePath(GameContent.DefaultFolder, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        public string Folder { get; }

        public string PathOf(string relative) => Path.Combine(Folder, relative);

        /// <summary>Rewrites a JSON file of the copy, one field a line as the game's files are written.</summary>
        public string Change(string relative, Action<JsonNode> change)
        {
            var path = PathOf(relative);
            var node = JsonNode.Parse(File.ReadAllText(path))!;
            change(node);
            var text = node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            File.WriteAllText(path, text);
            return text;
        }

        /// <summary>
        /// The fixture's tenth city: its file beside the others, its code at the end of the level order and its
        /// name in every language of the copy.
        /// </summary>
        public void AddTenthCity(string name)
        {
            File.Copy(FixtureCity, PathOf("locations/oslo.json"));
            Change("locations/world.json", world => world["levelOrder"]!.AsArray().Add("oslo"));
            foreach (var file in Directory.GetFiles(PathOf("strings"), "*.json"))
            {
                Change($"strings/{Path.GetFileName(file)}", texts => texts["city_oslo"] = name);
            }
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    [Fact]
    public void A_tenth_city_is_one_file_its_place_in_the_level_order_and_its_names_and_a_level_visits_it()
    {
        using var content = new ContentCopy();
        content.AddTenthCity("OSLO");
        var (_, cities) = GameContent.Load(content.Folder);
        Assert.Equal(["london", "newyork", "tokyo", "cairo", "hongkong", "sydney", "havana", "berlin", "bangkok", "oslo"], cities.environments.Select(e => e.levelCode));
        var oslo = cities.environments[^1];
        // the shipped cities keep the numbers the mission save knows them by; the new one comes after them
        Assert.Equal((10, 4), (cities.NumberOf(Location.Of("oslo")), cities.NumberOf(Location.Cairo)));

        LocationCatalogue.Use(cities);
        try
        {
            // the level plate follows the city files' order, also without a street
            Assert.Equal([Location.Bangkok, Location.Of("oslo"), Location.London], new[] { 9, 10, 11 }.Select(l => LevelPlace.ForLevel(l).Location));

            using var game = new GameTestHost(level: 10, inPlace: () => LocationCatalogue.Use(cities));
            var world = The.world!;
            Assert.Same(oslo, world.currentEnvironment);
            Assert.Equal(Location.Of("oslo"), CarDeck.currentLocation);
            Assert.All(world.roadsideVehiclePool, car => Assert.Contains(oslo.npcCars, m => m.carName == car.skin!.carName));
            BraskKit.StringsFolder = content.PathOf("strings");
            UiTest.Ui.levelPlate!.Refresh(0, false);
            Assert.Equal("OSLO", UiTest.Ui.levelPlate.cityText!.Text);

            // and a run is driven through its street
            game.Logic.StartGame();
            game.Host.RunSeconds(4f);
            Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
            Assert.Contains(world.worldChunks, c => oslo.baseChunks.Concat(oslo.crossChunks).Any(t => t.name == c.template?.name));
        }
        finally
        {
            LocationCatalogue.Use(null);
        }
    }

    public static TheoryData<string, string, string> MissingNames => new()
    {
        // the strings file that lacks it, the key, what the fault says it names
        { "de", "city_tokyo", "tokyo.json" },
        { "en", "city_london", "london.json" },
        { "en", "car_pebble", "\"Pebble\"" },
        { "de", "car_police", "\"Police\"" },
        // the tenth city without its German name
        { "de", "city_oslo", "oslo.json" },
    };

    [Theory]
    [MemberData(nameof(MissingNames))]
    public void A_city_or_a_car_without_its_name_in_a_language_stops_the_start_up_naming_the_file_and_the_key(string language, string key, string names)
    {
        using var content = new ContentCopy();
        content.AddTenthCity("OSLO");
        content.Change($"strings/{language}.json", texts => texts.AsObject().Remove(key));
        var expected = $"{content.PathOf($"strings/{language}.json")}: {key}: missing: ";

        var e = Assert.Throws<ContentException>(() => GameContent.Load(content.Folder));
        var fault = Assert.Single(e.Faults);
        Assert.StartsWith(expected, fault);
        Assert.Contains(names, fault);

        // the same catalogues in place at a launch: the start-up stops with the same fault
        CarCatalogue.Use(CarCatalogue.Load(content.PathOf(GameContent.CarsFile)));
        LocationCatalogue.Use(LocationCatalogue.Load(content.PathOf(GameContent.LocationsFolder)));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 1, CatchHandlerExceptions = false });
            var atStart = Assert.Throws<ContentException>(() => GameStartup.Install(host.App, new GameLaunchOptions { SkipLoadingScene = true }));
            Assert.Equal(fault, Assert.Single(atStart.Faults));
        }
        finally
        {
            CarCatalogue.Use(null);
            LocationCatalogue.Use(null);
        }
    }

    [Theory]
    [InlineData("homeLocation", "Oslo")]
    [InlineData("abilities[0].location", "Atlantis")]
    public void A_car_at_home_in_a_city_the_level_order_does_not_list_is_named_by_its_line_and_field(string field, string city)
    {
        using var content = new ContentCopy();
        var text = content.Change(GameContent.CarsFile, cars =>
        {
            var pebble = cars["playerCars"]![0]!;
            if (field == "homeLocation")
            {
                pebble["homeLocation"] = city;
            }
            else
            {
                pebble["abilities"]![0]!["location"] = city;
            }
        });
        var name = field.Split('.')[^1];
        var line = Array.FindIndex(text.Split('\n'), l => l.Contains($"\"{name}\": \"{city}\"", StringComparison.Ordinal)) + 1;

        var e = Assert.Throws<ContentException>(() => GameContent.Load(content.Folder));
        var fault = Assert.Single(e.Faults);
        Assert.StartsWith($"{content.PathOf(GameContent.CarsFile)} (line {line}): playerCars[0] \"Pebble\".{field}: \"{city.ToLowerInvariant()}\" is not one of the cities", fault);
    }
}
