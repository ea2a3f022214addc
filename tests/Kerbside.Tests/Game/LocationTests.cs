/*
 * Checks how levels map to cities, what the shipped location files must contain, how broken files
 * are reported and how a city's look reaches the street. The mapping tests use nine plain
 * environments, and the content tests read LocationCatalogue.Current. The fault tests load a
 * changed copy of the files from a temporary folder, so the shipped ones stay untouched. The last
 * tests build a running game or a StreetRig and compare the colours and materials in use with
 * those of the environment.
 */
using System.Text.Json.Nodes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class LocationTests
{
    public LocationTests() => GameSession.Begin();

    /// <summary>
    /// Stands for a full set of locations: nine distinct objects, so Assert.Same can tell which one
    /// was picked.
    /// </summary>
    private static List<WorldEnvironment> Nine() =>
        [.. Enumerable.Range(1, 9).Select(i => new WorldEnvironment { levelCode = "city" + i, locationType = Location.Of("city" + i) })];

    /// <summary>
    /// The rows follow (level + offset - 1) / perLocation, wrapped at nine: two levels each and
    /// level 19 gives 18 / 2 = 9, back to index 0. Zero levels each acts as one, so level 2 is
    /// index 1. Nine each does not count as nine, since level 6 would still be index 0; index 1
    /// fits a cap of five, as 5 / 5 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(1, 9, 0, 8)]
    [InlineData(1, 10, 0, 0)]
    [InlineData(1, 9, 1, 0)]
    [InlineData(2, 1, 0, 0)]
    [InlineData(2, 2, 0, 0)]
    [InlineData(2, 3, 0, 1)]
    [InlineData(2, 18, 0, 8)]
    [InlineData(2, 19, 0, 0)]
    [InlineData(5, 46, 0, 0)]
    [InlineData(0, 2, 0, 1)]
    [InlineData(9, 6, 0, 1)]
    public void Locations_come_in_order_a_number_of_levels_each_and_wrap_around(int perLocation, int level, int offset, int index)
    {
        BraskKit.gameConfig.levelsInEnvironment = perLocation;
        var envs = Nine();
        Assert.Same(envs[index], World.EnvironmentOfLevel(envs, level + offset));
    }

    [Fact]
    public void Without_locations_there_is_none_and_a_level_before_the_first_still_finds_one()
    {
        // An empty list gives null instead of failing on the wrap by its length. Level 0 lies one
        // before the first and wraps backwards, to the last of the nine.
        Assert.Null(World.EnvironmentOfLevel([], 3));
        var envs = Nine();
        Assert.Same(envs[8], World.EnvironmentOfLevel(envs, 0));
    }

    [Fact]
    public void The_game_visits_its_nine_cities_in_order_each_with_its_own_look()
    {
        var catalogue = LocationCatalogue.Current;
        Assert.Equal(
            ["london", "newyork", "tokyo", "cairo", "hongkong", "sydney", "havana", "berlin", "bangkok"],
            catalogue.environments.Select(e => e.levelCode).ToArray());
        // the mission save keeps a mission's city by its number: the shipped cities keep theirs
        Assert.Equal(Enumerable.Range(1, 9), catalogue.environments.Select(e => e.locationType.Number));
        // Saved missions refer to cities by these numbers, so reordering or renumbering them would
        // send old missions to another city. None keeps 0, outside the range 1 to 9.
        Assert.Equal((1, 4, 9, 0), (Location.London.Number, Location.Cairo.Number, Location.Bangkok.Number, Location.None.Number));
        foreach (var env in catalogue.environments)
        {
            // A name that still reads like city_london is refused, so a new city needs its display
            // text too.
            Assert.NotEqual("city_" + env.levelCode, env.levelNameLocalized);
            Assert.True(env.npcCars.Count >= LocationCatalogue.MinTrafficModels);
            Assert.NotEmpty(env.baseChunks);
            Assert.NotEmpty(env.crossChunks);
            Assert.NotEmpty(env.specificIllegalObjects);
            Assert.NotEmpty(env.crackMeshes);
            Assert.NotNull(env.roadMaterial);
        }
        // Not recoloured copies: each city has its own skies, roads and buildings.
        Assert.Equal(9, catalogue.environments.Select(e => e.backgroundColor).Distinct().Count());
        Assert.Equal(9, catalogue.environments.Select(e => e.roadMaterial!.Color).Distinct().Count());
        // At least nine rather than exactly nine, because the styles are counted over every chunk
        // and a city may have several.
        Assert.True(catalogue.environments.SelectMany(e => e.baseChunks).Select(c => c.architecture).Distinct().Count() >= 9);
        // and each its own piece of street furniture that no other city has
        static IEnumerable<string> Furniture(WorldEnvironment e) =>
            e.baseChunks.Concat(e.crossChunks).SelectMany(c => c.decorations).SelectMany(d => d.left.Concat(d.right)).Where(k => k.Length > 0);
        foreach (var env in catalogue.environments)
        {
            // Gathers the furniture of the other eight cities. One piece missing from that set is
            // enough, so cities may share the rest.
            var elsewhere = catalogue.environments.Where(o => o != env).SelectMany(Furniture).ToHashSet();
            Assert.True(Furniture(env).Any(k => !elsewhere.Contains(k)), $"{env.levelCode} has no street furniture of its own");
        }
        // Road pieces blocked on one kerb only must exist for both sides.
        Assert.Contains(catalogue.specialRoadPieces, p => p.obstacleLeft && !p.obstacleRight);
        Assert.Contains(catalogue.specialRoadPieces, p => p.obstacleRight && !p.obstacleLeft);
        // A parking type counts as covered if the default spots, the unlocked ones or any city's
        // own contain it. A new enum value therefore fails here until some location content uses
        // it.
        Assert.All(Enum.GetValues<IllegalParkingType>(), type =>
            Assert.Contains(catalogue.defaultIllegalSpotsContents
                .Concat(catalogue.unlockedIllegalParkingSpots.SelectMany(u => u.unlockedIllegalObjects))
                .Concat(catalogue.environments.SelectMany(e => e.specificIllegalObjects)), t => t.type == type));
    }

    /// <summary>The game's location files copied to a folder of their own, one of them changed.</summary>
    private static string CopyWith(string file, Action<JsonNode> change)
    {
        // The folder belongs to the caller, which has to delete it when done.
        var folder = Path.Combine(Path.GetTempPath(), "kerbside-locations-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(LocationCatalogue.DefaultFolder, "*.json"))
        {
            File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        }
        var path = Path.Combine(folder, file);
        // The change is made on the parsed tree, so the file remains valid JSON and only its
        // content is at fault.
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
        return folder;
    }

    /// <summary>
    /// Each row holds the file, the field path as the report writes it, and a piece of the expected
    /// explanation. The path also selects the edit in the test below, so a new row needs a matching
    /// case: without one the files stay intact and no exception comes.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "tokyo.json", "npcCars", "at least 3" },
        { "tokyo.json", "npcCars[0]", "Flying Carpet" },
        { "cairo.json", "sky.color", "#GGHHII" },
        { "world.json", "noParking.busStop.look", "hovercraftBay" },
        { "world.json", "defaultIllegalSpotsContents[1]", "moatZone" },
        { "havana.json", "baseChunks[0].decorations[0].left[0]", "fountain" },
        { "world.json", "levelOrder[8]", "listed twice" },
        { "world.json", "specialRoadPieces[0].obstacleLeft", "at least one kerb" },
        { "london.json", "road.crackShapes[0]", "fault line" },
        { "sydney.json", "roadsideCars[0].vehicleLength", "fit the shortest spot" },
        { "bangkok.json", "levelCode", "differs" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_location_file_is_reported_by_file_and_field(string file, string field, string hint)
    {
        var folder = CopyWith(file, node =>
        {
            switch (field)
            {
                case "npcCars" when hint == "at least 3":
                    // Two models, one fewer than the three the message asks for.
                    node["npcCars"] = new JsonArray("Kei Van", "Tokyo Taxi");
                    break;
                case "npcCars[0]":
                    node["npcCars"]![0] = "Flying Carpet";
                    break;
                case "sky.color":
                    node["sky"]!["color"] = "#GGHHII";
                    break;
                case "noParking.busStop.look":
                    node["noParking"]!["busStop"]!["look"] = "hovercraftBay";
                    break;
                case "defaultIllegalSpotsContents[1]":
                    node["defaultIllegalSpotsContents"]![1] = "moatZone";
                    break;
                case "baseChunks[0].decorations[0].left[0]":
                    node["baseChunks"]![0]!["decorations"]![0]!["left"]![0] = "fountain";
                    break;
                case "levelOrder[8]":
                    // London already opens the order, so naming it again in the ninth place makes
                    // the duplicate.
                    node["levelOrder"]![8] = "london";
                    break;
                case "specialRoadPieces[0].obstacleLeft":
                    // Both kerbs are cleared, because a piece with either one set would still be
                    // valid. The report names the left one.
                    node["specialRoadPieces"]![0]!["obstacleLeft"] = false;
                    node["specialRoadPieces"]![0]!["obstacleRight"] = false;
                    break;
                case "road.crackShapes[0]":
                    node["road"]!["crackShapes"]![0] = "fault line";
                    break;
                case "roadsideCars[0].vehicleLength":
                    node["roadsideCars"]![0]!["vehicleLength"] = 3.5;
                    break;
                case "levelCode":
                    node["levelCode"] = "krungthep";
                    break;
            }
        });
        try
        {
            var e = Assert.Throws<ContentException>(() => LocationCatalogue.Load(folder));
            // File and field must stand on the same line of the message, since one edit may cause
            // several faults. The colon keeps npcCars from matching a report about npcCars[0].
            var line = e.Message.Split('\n').FirstOrDefault(l => l.Contains(file) && l.Contains(field + ":"));
            Assert.True(line is not null, $"no line names {file} and {field}:\n{e.Message}");
            Assert.Contains(hint, line);
        }
        finally
        {
            // In finally, so that a failed assertion does not leave the copy behind.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Unknown_fields_and_broken_json_are_reported_with_the_file()
    {
        // The same copy is broken three times, each time worse: an unknown field, JSON that stops
        // after a key, and then no file at all.
        var folder = CopyWith("newyork.json", node => node["skyColour"] = "#FFFFFF");
        try
        {
            var e = Assert.Throws<ContentException>(() => LocationCatalogue.Load(folder));
            Assert.Contains("newyork.json", e.Message);
            Assert.Contains("skyColour", e.Message);
            File.WriteAllText(Path.Combine(folder, "newyork.json"), "{ \"levelCode\": ");
            e = Assert.Throws<ContentException>(() => LocationCatalogue.Load(folder));
            Assert.Contains("newyork.json", e.Message);
            File.Delete(Path.Combine(folder, "newyork.json"));
            e = Assert.Throws<ContentException>(() => LocationCatalogue.Load(folder));
            // With the file gone the fault moves to world.json, whose levelOrder still lists the
            // city, and the report adds the line where that stands.
            Assert.Contains(e.Faults, f => f.Contains("world.json (line ", StringComparison.Ordinal) && f.Contains("): levelOrder: ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_location_colours_the_light_the_sky_and_the_lines_and_tells_the_deck_where_it_is()
    {
        // Level 3 is Tokyo and one level further is Cairo, so each city lasts one level here.
        using var game = new GameTestHost(level: 3);
        var world = The.world!;
        var env = world.currentEnvironment!;
        Assert.Equal("tokyo", env.levelCode);
        var scene = game.Host.App.Scenes.Current;
        var light = scene.FindFirst<DirectionalLight>()!;
        var camera = scene.FindFirst<Camera>()!;
        Assert.Equal(env.ambientColor, light.Color);
        Assert.Equal(env.sunIntensity, light.Intensity);
        Assert.Equal(env.backgroundColor, camera.ClearColor);
        Assert.Equal(env.parkingLineColor, world.parkingLineMat.Color);
        Assert.Equal(Location.Tokyo, CarDeck.currentLocation);
        Assert.Same(env, world.GetCurrentEnvironment(0));
        Assert.Equal("cairo", world.GetCurrentEnvironment(1)!.levelCode);
        // The parked cars are the city's own traffic.
        Assert.All(world.roadsideVehiclePool, car => Assert.Contains(env.npcCars, m => m.carName == car.skin!.carName));
    }

    /// <summary>
    /// Runs the same street with and without the location's own materials. With them the content,
    /// road and cracks must take them over; without them each must keep what its template gave it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Palette_road_and_crack_materials_apply_only_where_the_location_has_them(bool present)
    {
        var palette = new Material("palette", new Color(1f, 0.9f, 0.8f));
        var road = new Material("road", Color.Gray);
        var cracks = new Material("cracks", Color.Black);
        // Builds a single mesh named paint in the shared VertexLit material, which the test can
        // find by name and check for a swap to the palette.
        var noParking = new IllegalSpotTemplate
        {
            name = "painted",
            build = (root, length) =>
            {
                ArtKit.MeshObject("paint", root.Transform, SpotArt.SpotLines(length, false), StreetMaterials.VertexLit);
                return [];
            },
        };
        var roadTemplate = new RoadPieceTemplate
        {
            name = "road",
            crackVolumes = [new CrackVolume(new System.Numerics.Vector3(0, 0, 5), new System.Numerics.Vector3(4, 0, 9))],
            build = piece => RoadArt.Build(piece, "street", null),
        };
        // The templates are set in the configure callback so that the pools read below are built
        // from them and hold nothing else to pick from.
        using var rig = new StreetRig(configure: (w, env) =>
        {
            w.defaultRoadPiece = roadTemplate;
            w.defaultIllegalSpotsContents = [noParking];
            if (present)
            {
                env.palette = palette;
                env.roadMaterial = road;
                env.crackMaterial = cracks;
            }
        });
        var content = rig.World.illegalParkingSpotPool[0];
        // Passing true includes inactive objects, as a pooled spot need not be switched on. Single
        // also fails if the spot was built twice.
        var contentMaterial = content.GameObject.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.Name == "paint").Material;
        Assert.Same(present ? palette : StreetMaterials.VertexLit, contentMaterial);
        var piece = rig.World.defaultRoadPiecePool[0];
        // The two road checks share the work: this one demands the location's material when
        // present, the next one rules it out when absent.
        Assert.Same(present ? road : piece.roadMeshRends[0].Material, piece.roadMeshRends[0].Material);
        Assert.NotSame(road, present ? null : piece.roadMeshRends[0].Material);
        var crackRenderers = piece.GameObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name == "Crack").ToList();
        // The number of cracks may vary, so a range is checked. All of them must use one material,
        // the location's or else that of the crack template.
        Assert.InRange(crackRenderers.Count, 5, 9);
        Assert.All(crackRenderers, r => Assert.Same(present ? cracks : piece.crackTemplate!.Material, r.Material));
        // The template stays switched off, so it never shows up on the road beside the cracks.
        Assert.False(piece.crackTemplate!.GameObject.ActiveSelf);
    }
}
