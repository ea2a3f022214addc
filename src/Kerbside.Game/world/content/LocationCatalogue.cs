/*
 * Turns JSON location files into the templates a World builds its streets from. Load deserialises
 * world.json, follows its level order to the city files and hands them all to the private Reader,
 * which resolves names to shared templates and records faults instead of stopping at the first;
 * only then does Load throw or return. Current goes through a process-wide holder that runs Load
 * on demand, Use swaps in another catalogue, and ApplyTo copies the lists into a world. The
 * templates hold build delegates, so the drawing code runs later, when a piece is raised.
 * StreetCurves stands beside the catalogue and finds its values through the session, the read
 * catalogue or built-in defaults, in that order.
 */
using System.Numerics;
using System.Text.Json;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// The street's content, read from content/locations at start-up and checked once: world.json (the
/// level order, the no-parking contents, space fillers, road pieces and the street's curves) and one
/// file per city. A file that breaks a rule stops the start-up with a <see cref="ContentException"/>
/// whose message names the file and the field, one line per fault.
/// </summary>
public sealed class LocationCatalogue
{
    public const string WorldFile = "world.json";

    /// <summary>Parked-car models need this many per city, so the kerbs never look cloned.</summary>
    public const int MinTrafficModels = 3;

    /// <summary>Decoration slots per pavement: three along a straight chunk, two corners of a crossing.</summary>
    public const int StraightSlots = 3;

    public const int CrossSlots = 2;

    /// <summary>
    /// The loader is passed as a delegate, so declaring this field reads no file; the reading
    /// happens when Current is first asked for. ReadCurves goes through LoadedIfRead instead, so
    /// asking for a curve does not set off a load.
    /// </summary>
    private static readonly SharedContent<LocationCatalogue> Shared = new(() => Load(DefaultFolder));

    /// <summary>The locations in level order.</summary>
    public List<WorldEnvironment> environments = [];

    /// <summary>
    /// Load rejects a world file without this piece, so a loaded catalogue has one; it is null only
    /// in a catalogue filled by code that leaves it out.
    /// </summary>
    public RoadPieceTemplate? defaultRoadPiece;

    /// <summary>
    /// Pieces that block at least one kerb, which RoadPiece enforces for the Special type. The list
    /// may be empty, as the field is optional in the world file.
    /// </summary>
    public List<RoadPieceTemplate> specialRoadPieces = [];

    /// <summary>
    /// Not empty after a successful Load, because the names are read as a required list. The
    /// entries are the same template objects that fillers and unlocks may refer to.
    /// </summary>
    public List<IllegalSpotTemplate> defaultIllegalSpotsContents = [];

    /// <summary>
    /// Kept in file order, not sorted by level; each entry that Build adds has a level of 1 or
    /// more.
    /// </summary>
    public List<UnlockedIllegalParking> unlockedIllegalParkingSpots = [];

    /// <summary>
    /// Build demands that these are below ParkingSpotSize.Regular. An empty list is allowed.
    /// </summary>
    public List<IllegalSpotTemplate> spaceFillers = [];

    /// <summary>
    /// Starts with the built-in shapes, so a catalogue made in code has usable curves too. Build
    /// replaces it with a set in which the curves named by the world file are overridden.
    /// </summary>
    public StreetCurves curves = new();

    /// <summary>The folder the cities were read from; none for a catalogue made in code (tests).</summary>
    public string? folder { get; private set; }

    /// <summary>Where the game's own location files are installed beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "locations");

    /// <summary>The game's locations, read on first use.</summary>
    public static LocationCatalogue Current => Shared.Current;

    /// <summary>The game's own curves once its files were read (none before).</summary>
    internal static StreetCurves? ReadCurves => Shared.LoadedIfRead?.curves;

    /// <summary>Reads and checks the locations now (start-up), so that a broken file fails early.</summary>
    public static LocationCatalogue EnsureLoaded() => Current;

    /// <summary>Puts a catalogue in place of the game's (tests); none goes back to the game's files.</summary>
    internal static void Use(LocationCatalogue? catalogue)
    {
        // The catalogue and the curves are held in two places, so both have to be switched
        // together. If only the first were set, StreetCurves.Current would go on answering from
        // the session's earlier choice. Passing null clears both.
        Shared.Use(catalogue);
        StreetCurves.Use(catalogue?.curves);
    }

    /// <summary>The city of that code, or none when the level order does not list it.</summary>
    public WorldEnvironment? Find(Location city)
    {
        // A plain scan in level order. Build reports a second city with the same code, so in a
        // loaded catalogue at most one entry can match.
        foreach (var env in environments)
        {
            if (env.locationType == city)
            {
                return env;
            }
        }
        return null;
    }

    /// <summary>The city's place in the level order, counted from 1; 0 for no city or one the order does not list.</summary>
    public int NumberOf(Location city)
    {
        // Answered before the scan, so that an environment whose own locationType was left at none
        // cannot be taken for a match.
        if (city.IsNone)
        {
            return 0;
        }
        for (var i = 0; i < environments.Count; i++)
        {
            if (environments[i].locationType == city)
            {
                // The index is turned into a level number: the first city, at index 0, gives 1,
                // which leaves 0 free to mean "not listed".
                return i + 1;
            }
        }
        return 0;
    }

    /// <summary>Gives a world this content: its locations and its shared templates.</summary>
    public void ApplyTo(World world)
    {
        // The lists are copied, so a world can add or remove entries without changing the
        // catalogue, but the templates inside them are the same objects and a change to one is
        // seen by all holders. The curves are not passed on here, since they are read through
        // StreetCurves.Current.
        world.environments = [.. environments];
        world.defaultRoadPiece = defaultRoadPiece;
        world.specialRoadPieces = [.. specialRoadPieces];
        world.defaultIllegalSpotsContents = [.. defaultIllegalSpotsContents];
        world.unlockedIllegalParkingSpots = [.. unlockedIllegalParkingSpots];
        world.spaceFillers = [.. spaceFillers];
    }

    /// <summary>Reads and checks the folder's world.json and the city files it names.</summary>
    /// <exception cref="ContentException">A file is missing, unreadable or breaks a rule.</exception>
    public static LocationCatalogue Load(string folder)
    {
        // Runs in a fixed order: the world file first, because it names the cities, then the city
        // files, then Build, and the throw at the end. One reader serves the whole run, so its
        // fault list spans all the files.
        var worldPath = Path.Combine(folder, WorldFile);
        var reader = new Reader();
        var world = reader.Read<WorldFileData>(worldPath);
        var cities = new List<(string Path, LocationFileData? Data)>();
        // With no world data or no level order there are no cities to read. Build still runs, and
        // it is Build that reports an absent or empty order.
        if (world?.levelOrder is { } order)
        {
            foreach (var code in order)
            {
                // A code becomes a file name, so one that cannot form such a name is passed over
                // before a path is made from it. Build reports the blank ones when it walks the
                // order itself.
                if (string.IsNullOrWhiteSpace(code) || code.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
                {
                    continue;
                }
                var path = Path.Combine(folder, code + ".json");
                if (!File.Exists(path))
                {
                    // The fault is charged to world.json, since that is where the dangling code
                    // stands. The loop then goes on, so several absent cities show up in one
                    // start-up attempt.
                    reader.Fail(worldPath, "levelOrder", $"\"{code}\" has no file {code}.json beside it");
                    continue;
                }
                // The entry is added even if the read gave null; Build skips those. Keeping the
                // order of the loop here is what makes environments come out in level order.
                cities.Add((path, reader.Read<LocationFileData>(path)));
            }
        }
        var catalogue = reader.Build(worldPath, world, cities);
        reader.ThrowIfFailed();
        catalogue.folder = folder;
        return catalogue;
    }

    /// <summary>Checks the files and builds the templates, gathering every fault before reporting.</summary>
    private sealed class Reader
    {
        /// <summary>
        /// Collects the faults of all files in one list. City compares the length of this list
        /// before and after its work to learn whether its file was good.
        /// </summary>
        private readonly ContentReader _content = new();

        public void Fail(string file, string field, string what) => _content.Fail(file, field, what);

        public void ThrowIfFailed() => _content.ThrowIfFailed();

        public T? Read<T>(string path)
            where T : class => _content.Read<T>(path);

        /// <summary>
        /// The order of the steps matters: the no-parking templates come first, because the
        /// defaults, fillers and unlocks look them up by name. Faults are recorded and work goes on
        /// with whatever could be built, so the result counts only if ThrowIfFailed passes
        /// afterwards.
        /// </summary>
        public LocationCatalogue Build(string worldFile, WorldFileData? world, List<(string Path, LocationFileData? Data)> cities)
        {
            var catalogue = new LocationCatalogue();
            if (world is null)
            {
                // No fault is added here for the null world; the caller gets an empty catalogue
                // and relies on what the read recorded.
                return catalogue;
            }
            var f = worldFile;
            if (world.levelOrder is not { Length: > 0 } order)
            {
                Fail(f, "levelOrder", "missing: the cities in the order the levels visit them");
            }
            else
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                for (var i = 0; i < order.Length; i++)
                {
                    // Add does two jobs: it records the code and returns false if it was there
                    // already. For the order a, b, a the fault lands on levelOrder[2], the repeat,
                    // and not on the first use.
                    if (string.IsNullOrWhiteSpace(order[i]) || !seen.Add(order[i]))
                    {
                        Fail(f, $"levelOrder[{i}]", $"\"{order[i]}\" is empty or listed twice");
                    }
                }
            }
            // Copied to get ordinal, case-sensitive keys whatever comparer the deserialised
            // dictionary uses. An absent section counts as empty, and then the required
            // defaultIllegalSpotsContents cannot be resolved.
            var shared = new Dictionary<string, NoParkingData?>(world.noParking ?? [], StringComparer.Ordinal);
            var templates = new Dictionary<string, IllegalSpotTemplate>(StringComparer.Ordinal);
            foreach (var (name, data) in shared)
            {
                // A definition with a fault gets no template, so the places that use its name are
                // reported as well. One bad entry can therefore give several lines; start with the
                // one under noParking.
                if (NoParking(f, $"noParking.{name}", name, data) is { } t)
                {
                    templates[name] = t;
                }
            }
            catalogue.defaultIllegalSpotsContents = Names(f, "defaultIllegalSpotsContents", world.defaultIllegalSpotsContents, templates, required: true);
            catalogue.spaceFillers = Names(f, "spaceFillers", world.spaceFillers, templates, required: false);
            for (var i = 0; i < catalogue.spaceFillers.Count; i++)
            {
                // Relies on the numeric order of ParkingSpotSize: what compares below Regular is
                // taken as shorter than a spot. Reordering that enum would change which fillers
                // pass.
                if (catalogue.spaceFillers[i].parkingSpotSize >= ParkingSpotSize.Regular)
                {
                    Fail(f, $"spaceFillers[{i}]", $"\"{catalogue.spaceFillers[i].name}\" is {catalogue.spaceFillers[i].parkingSpotSize}: fillers must be shorter than a spot");
                }
            }
            var unlocks = world.unlockedIllegalParkingSpots ?? [];
            for (var i = 0; i < unlocks.Length; i++)
            {
                var at = $"unlockedIllegalParkingSpots[{i}]";
                if (unlocks[i] is not { } u)
                {
                    Fail(f, at, "null where an unlock was expected");
                    continue;
                }
                // Covers both a missing level and one below 1, and binds level for use below. A
                // value of 1 passes and 0 is refused; the entry is then dropped without checking
                // its names.
                if (u.unlockedAt is not ({ } level and >= 1))
                {
                    Fail(f, $"{at}.unlockedAt", "missing or below level 1");
                    continue;
                }
                catalogue.unlockedIllegalParkingSpots.Add(new UnlockedIllegalParking
                {
                    unlockedAt = level,
                    unlockedIllegalObjects = Names(f, $"{at}.unlockedIllegalObjects", u.unlockedIllegalObjects, templates, required: true),
                });
            }
            if (world.defaultRoadPiece is null)
            {
                Fail(f, "defaultRoadPiece", "missing: the ordinary road surface");
            }
            else
            {
                // The type is set by the section and not by the file, and RoadPiece uses it to
                // decide whether blocked kerbs are forbidden or required.
                catalogue.defaultRoadPiece = RoadPiece(f, "defaultRoadPiece", world.defaultRoadPiece, RoadType.Normal);
            }
            var specials = world.specialRoadPieces ?? [];
            for (var i = 0; i < specials.Length; i++)
            {
                // The condition fails for a null entry and also for one that RoadPiece turned
                // down. The branch below reports only the null, as a piece turned down has its own
                // faults already.
                if (specials[i] is { } data && RoadPiece(f, $"specialRoadPieces[{i}]", data, RoadType.Special) is { } piece)
                {
                    catalogue.specialRoadPieces.Add(piece);
                }
                else if (specials[i] is null)
                {
                    Fail(f, $"specialRoadPieces[{i}]", "null where a road piece was expected");
                }
            }
            catalogue.curves = Curves(f, world.curves);

            // Catches two files that claim the same code. Only cities that passed their own checks
            // are entered, so a broken city does not make a good one look like a repeat.
            var codes = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (path, data) in cities)
            {
                if (data is null)
                {
                    continue;
                }
                if (City(path, data, catalogue) is { } env)
                {
                    if (!codes.Add(env.levelCode))
                    {
                        Fail(path, "levelCode", $"\"{env.levelCode}\" is already the code of another city");
                    }
                    // Also reached after a duplicate code was reported. That does no harm to the
                    // result, since the recorded fault makes Load throw before the catalogue is
                    // returned.
                    catalogue.environments.Add(env);
                }
            }
            return catalogue;
        }

        /// <summary>
        /// Resolves names to templates, keeping file order and repeats; a name listed twice puts
        /// the same template in the list twice. Absent and empty are treated alike: a fault if the
        /// field is required, otherwise an empty list.
        /// </summary>
        private List<IllegalSpotTemplate> Names(string f, string field, string[]? names, Dictionary<string, IllegalSpotTemplate> templates, bool required)
        {
            var list = new List<IllegalSpotTemplate>();
            if (names is null || names.Length == 0)
            {
                if (required)
                {
                    Fail(f, field, "missing or empty");
                }
                return list;
            }
            for (var i = 0; i < names.Length; i++)
            {
                // The null test comes first because TryGetValue throws on a null key, and a JSON
                // array may contain null.
                if (names[i] is { } n && templates.TryGetValue(n, out var t))
                {
                    list.Add(t);
                }
                else
                {
                    Fail(f, $"{field}[{i}]", $"\"{names[i]}\" is not one of the noParking contents");
                }
            }
            return list;
        }

        /// <summary>
        /// Checks one definition and builds its template, or returns null if any field was bad. The
        /// path in "at" is used for fault messages and "name" for the template, which differ for
        /// city content: there the name carries the city's code as a prefix.
        /// </summary>
        private IllegalSpotTemplate? NoParking(string f, string at, string name, NoParkingData? d)
        {
            if (d is null)
            {
                Fail(f, at, "null where a no-parking content was expected");
                return null;
            }
            var ok = true;
            // Records the fault and clears ok, so the checks below can all run and an entry with
            // three bad fields yields three lines instead of one per start-up.
            void Bad(string field, string what)
            {
                ok = false;
                Fail(f, $"{at}.{field}", what);
            }
            // The IsDefined test is needed besides the null test, because an enum variable can
            // hold a number that has no member.
            if (d.type is not { } type || !Enum.IsDefined(type))
            {
                Bad("type", "missing or not an IllegalParkingType");
            }
            if (d.parkingSpotSize is not { } size || !Enum.IsDefined(size))
            {
                Bad("parkingSpotSize", "missing or not a ParkingSpotSize");
            }
            // Both ends are allowed: 0 and 100000 pass, -1 and 100001 do not.
            if (d.spawnWeight is < 0 or > 100_000)
            {
                Bad("spawnWeight", $"{d.spawnWeight} is outside 0 to 100000");
            }
            if (d.look is null || !NoParkingArt.Looks.Contains(d.look))
            {
                Bad("look", $"\"{d.look}\" is not a look the street can draw ({string.Join(", ", NoParkingArt.Looks)})");
            }
            // The colours are optional, and an absent list gives an empty array of overrides. A
            // bad entry is reported with its own index, so the faulty one can be found in a long
            // list.
            var colors = new List<Color>();
            for (var i = 0; i < (d.colors?.Length ?? 0); i++)
            {
                if (Color.TryParseHex(d.colors![i], out var c))
                {
                    colors.Add(c);
                }
                else
                {
                    Bad($"colors[{i}]", $"\"{d.colors[i]}\" is not a colour of the form #RRGGBB");
                }
            }
            if (!ok)
            {
                return null;
            }
            // Reached only with ok still true, which is what makes the null-forgiving marks hold:
            // type, size and look have each been tested above.
            var template = new IllegalSpotTemplate
            {
                name = name,
                type = d.type!.Value,
                parkingSpotSize = d.parkingSpotSize!.Value,
                rotate = d.rotate,
                spawnWeight = d.spawnWeight,
            };
            // Look and colours are taken into locals, so the delegate does not depend on the data
            // object. The current environment, in contrast, is asked for when the delegate runs,
            // which lets one shared template be drawn for whichever city the world is then in, or
            // with none if there is no world.
            var look = d.look!;
            var overrides = colors.ToArray();
            template.build = (root, length) => NoParkingArt.Build(root, look, length, overrides, The.world?.currentEnvironment);
            return template;
        }

        /// <summary>
        /// Works as NoParking does: it gathers the faults of one piece and returns null if there
        /// were any. The type passed in chooses between two opposite kerb rules.
        /// </summary>
        private RoadPieceTemplate? RoadPiece(string f, string at, RoadPieceData d, RoadType type)
        {
            var ok = true;
            void Bad(string field, string what)
            {
                ok = false;
                Fail(f, $"{at}.{field}", what);
            }
            if (string.IsNullOrWhiteSpace(d.name))
            {
                Bad("name", "missing");
            }
            if (d.look is null || !RoadArt.Looks.Contains(d.look))
            {
                Bad("look", $"\"{d.look}\" is not a road the street can draw ({string.Join(", ", RoadArt.Looks)})");
            }
            if (type == RoadType.Special && !d.obstacleLeft && !d.obstacleRight)
            {
                Bad("obstacleLeft", "a special piece must block at least one kerb (obstacleLeft or obstacleRight)");
            }
            if (type == RoadType.Normal && (d.obstacleLeft || d.obstacleRight))
            {
                Bad("obstacleLeft", "the ordinary road blocks no kerb");
            }
            // Written as a negated "all good" test so that NaN, which fails every comparison, is
            // refused too. A zone of 3 to 7 passes; 4 to 4 is empty and 7 to 3 is reversed, so
            // both fail. The ordinary road is tested as well, although it blocks no kerb.
            if (!(d.obstacleStart >= 0f && d.obstacleEnd <= WorldChunk.Length && d.obstacleStart < d.obstacleEnd))
            {
                Bad("obstacleEnd", $"the zone {Num(d.obstacleStart)} to {Num(d.obstacleEnd)} must lie within the chunk's 0 to 10 and not be empty");
            }
            // Equal sizes are allowed and give a fixed crack size. For example 0.5 to 1.5 passes,
            // while 0 to 1 fails on the first test and 2 to 6 on the last.
            if (!(d.crackMinSize > 0f && d.crackMinSize <= d.crackMaxSize && d.crackMaxSize <= 5f))
            {
                Bad("crackMaxSize", "crack sizes must be positive, the smaller first, at most 5");
            }
            var volumes = new List<CrackVolume>();
            var boxes = d.crackVolumes ?? [];
            for (var i = 0; i < boxes.Length; i++)
            {
                // The pattern demands exactly three numbers in both arrays and also turns away a
                // null box, so the indexing below stays in range. A size of 0 is accepted, which
                // permits a flat box.
                if (boxes[i] is { center: { Length: 3 } c, size: { Length: 3 } s } && s[0] >= 0 && s[1] >= 0 && s[2] >= 0)
                {
                    volumes.Add(new CrackVolume(new Vector3(c[0], c[1], c[2]), new Vector3(s[0], s[1], s[2])));
                }
                else
                {
                    Bad($"crackVolumes[{i}]", "needs a centre and a size of three numbers each, sizes not negative");
                }
            }
            if (!ok)
            {
                return null;
            }
            // Only the look's name is captured. As with the no-parking templates, the city is
            // looked up when the piece is built, so the same road piece can serve all cities.
            var look = d.look!;
            return new RoadPieceTemplate
            {
                name = d.name!,
                type = type,
                obstacleLeft = d.obstacleLeft,
                obstacleRight = d.obstacleRight,
                obstacleStart = d.obstacleStart,
                obstacleEnd = d.obstacleEnd,
                crackVolumes = volumes,
                crackMinSize = d.crackMinSize,
                crackMaxSize = d.crackMaxSize,
                crackHeight = d.crackHeight,
                build = piece => RoadArt.Build(piece, look, The.world?.currentEnvironment),
            };
        }

        /// <summary>
        /// Starts from the built-in set and replaces just the curves the file names, so a world
        /// file with one curve leaves the others at their defaults. A faulty entry is reported and
        /// skipped.
        /// </summary>
        private StreetCurves Curves(string f, Dictionary<string, JsonElement>? data)
        {
            var curves = new StreetCurves();
            if (data is null)
            {
                return curves;
            }
            foreach (var (name, element) in data)
            {
                AnimationCurve curve;
                try
                {
                    // The element is turned back into text because the curve has its own parser. A
                    // JsonException from it becomes an ordinary fault, so a malformed curve does
                    // not cut short the checks that follow.
                    curve = AnimationCurve.FromJson(element.GetRawText());
                }
                catch (JsonException e)
                {
                    Fail(f, $"curves.{name}", e.Message);
                    continue;
                }
                if (curve.Length == 0)
                {
                    Fail(f, $"curves.{name}", "has no keys");
                    continue;
                }
                // Set answers false for a name it does not know, which turns a misspelt curve into
                // a fault instead of a silently unused entry.
                if (!curves.Set(name, curve))
                {
                    Fail(f, $"curves.{name}", $"not a curve of the street ({string.Join(", ", StreetCurves.Names)})");
                }
            }
            return curves;
        }

        /// <summary>
        /// Fills one environment from one city file. Bad or missing values are reported and
        /// replaced by fallbacks, so that a single pass finds as many faults as it can, and null is
        /// returned if any were added. The order of assignments matters, because later fallbacks
        /// read earlier fields and the cars need locationType.
        /// </summary>
        private WorldEnvironment? City(string f, LocationFileData d, LocationCatalogue catalogue)
        {
            // The helpers below mostly give no sign of failure to this method, so the fault count
            // is remembered here and compared at the end.
            var errorsBefore = _content.Faults.Count;
            var env = new WorldEnvironment { sourceFile = f };
            // Only a to z are accepted, so "Rome" and "rome2" fail while "rome" passes. The code
            // is used to build a text key, and the checks after this one run only for a code of
            // the right form.
            if (string.IsNullOrEmpty(d.levelCode) || !d.levelCode.All(ch => ch is >= 'a' and <= 'z'))
            {
                Fail(f, "levelCode", $"\"{d.levelCode}\" must be lower-case letters (it names the text \"city_\" + code)");
            }
            else if (Location.Of(d.levelCode).IsNone)
            {
                Fail(f, "levelCode", $"\"{d.levelCode}\" is how the content files write no city");
            }
            else
            {
                env.levelCode = d.levelCode;
                // the code is the city: cars name their home city by it
                env.locationType = Location.Of(d.levelCode);
                // The path was made from the code in levelOrder, so this check ties three things
                // together: the level order, the file name and the code inside. A rome.json that
                // contains "paris" is refused.
                if (Path.GetFileNameWithoutExtension(f) != d.levelCode)
                {
                    Fail(f, "levelCode", $"\"{d.levelCode}\" differs from the file's name");
                }
            }
            env.levelName = d.levelName ?? env.levelCode;
            // Passing the environment's present value as fallback keeps its default when the file
            // leaves the field out. The same pattern is used for the other optional colours.
            env.plateBG = Col(f, "plate.background", d.plate?.background, env.plateBG);
            env.plateTextColor = Col(f, "plate.text", d.plate?.text, env.plateTextColor);
            env.plateTextOutlineColor = Col(f, "plate.outline", d.plate?.outline, env.plateTextOutlineColor);
            env.ambientColor = Col(f, "light.color", d.light?.color, Color.White);
            // Falls back to the ambient colour, so it has to come after the line that sets it. A
            // city that gives only light.color has sun and ambient light of the same colour.
            env.sunColor = Col(f, "light.sunColor", d.light?.sunColor, env.ambientColor);
            env.shadowColor = Col(f, "light.shadow", d.light?.shadow, env.shadowColor);
            env.sunIntensity = d.light?.intensity ?? 1f;
            env.look.neon = d.light?.neon ?? false;
            env.ambientColorIntensity = d.light?.ambientColorIntensity ?? 1f;
            // The test is negated so that NaN is refused along with values out of range.
            if (!(env.sunIntensity is >= 0.1f and <= 3f))
            {
                Fail(f, "light.intensity", $"{Num(env.sunIntensity)} is outside 0.1 to 3");
            }
            env.backgroundColor = Col(f, "sky.color", d.sky?.color, required: true);
            // With no fog colour the haze takes the sky's colour, which must have been read by
            // now. A sky.color that is missing is itself a fault.
            env.fogColor = Col(f, "sky.fog", d.sky?.fog, env.backgroundColor);
            env.fogStart = d.sky?.fogStart ?? 45f;
            env.fogEnd = d.sky?.fogEnd ?? 140f;
            // Checked after the defaults are filled in, so giving one end alone can fail: a
            // fogStart of 150 with no fogEnd is measured against 140 and refused.
            if (!(env.fogStart >= 0 && env.fogEnd > env.fogStart))
            {
                Fail(f, "sky.fogEnd", "the haze must end further away than it starts");
            }
            env.parkingLineColor = Col(f, "parkingLineColor", d.parkingLineColor, Color.White);

            var look = env.look;
            var road = d.road;
            if (road is null)
            {
                // The work continues with road null, and the null-conditional reads below then
                // report road.color as missing too. One absent section thus gives two lines.
                Fail(f, "road", "missing: the road's colours");
            }
            var roadColor = Col(f, "road.color", road?.color, required: true);
            env.roadMaterial = new Material($"road {env.levelCode}", roadColor);
            // Cracks carry the city's colour in their meshes and share the street's material, so that a
            // road piece's cracks draw together with its kerbs.
            var crackColor = Color.White;
            // The vertex-lit material is chosen only when the city gives a crack colour, because
            // that colour then sits in the meshes. Without one the meshes are built white and the
            // environment keeps the crack material it has.
            if (road?.crackColor is not null)
            {
                // Black is returned only if the text does not parse, and that fault already
                // rejects the city, so it does not reach the street.
                crackColor = Col(f, "road.crackColor", road.crackColor, Color.Black);
                env.crackMaterial = StreetMaterials.VertexLit;
            }
            var shapes = road?.crackShapes ?? [];
            var crackMeshes = new List<Mesh>();
            for (var i = 0; i < shapes.Length; i++)
            {
                // A null mesh means the shape's name is unknown. An absent or empty list of shapes
                // is no fault and leaves the city with no crack meshes.
                if (CrackArt.Build(shapes[i], i, crackColor) is { } mesh)
                {
                    crackMeshes.Add(mesh);
                }
                else
                {
                    Fail(f, $"road.crackShapes[{i}]", $"\"{shapes[i]}\" is not a crack shape ({string.Join(", ", CrackArt.Shapes)})");
                }
            }
            env.crackMeshes = [.. crackMeshes];
            look.centerLine = road?.centerLine ?? CenterLine.Dashed;
            // An unpainted choice falls back to the parking lines' colour read earlier, and so to
            // white if that was not given either.
            look.centerLineColor = Col(f, "road.centerLineColor", road?.centerLineColor, env.parkingLineColor);
            look.kerb = Col(f, "road.kerb", road?.kerb, look.kerb);
            look.pavement = Col(f, "road.pavement", road?.pavement, look.pavement);
            look.pavementSeam = Col(f, "road.pavementSeam", road?.pavementSeam, look.pavementSeam);
            look.pavementTile = road?.pavementTile ?? 1.2f;
            if (!(look.pavementTile is >= 0.3f and <= 5f))
            {
                Fail(f, "road.pavementTile", $"{Num(look.pavementTile)} is outside 0.3 to 5");
            }
            if (d.palette is not null)
            {
                env.palette = new Material($"palette {env.levelCode}", Col(f, "palette", d.palette, Color.White));
            }

            var b = d.buildings;
            if (b is null)
            {
                Fail(f, "buildings", "missing: the colours of the city's buildings");
            }
            // Nearly all of these are required, so a missing buildings section gives its own fault
            // and one more for each required field. Only the lit window has a default colour.
            look.buildings = new BuildingColors
            {
                walls = Cols(f, "buildings.walls", b?.walls, required: true),
                roofs = Cols(f, "buildings.roofs", b?.roofs, required: true),
                trims = Cols(f, "buildings.trims", b?.trims, required: true),
                window = Col(f, "buildings.window", b?.window, required: true),
                windowLit = Col(f, "buildings.windowLit", b?.windowLit, new Color(1f, 0.85f, 0.5f)),
                doors = Cols(f, "buildings.doors", b?.doors, required: true),
                accents = Cols(f, "buildings.accents", b?.accents, required: true),
            };
            look.tree = d.trees?.kind ?? TreeKind.Round;
            look.trunk = Col(f, "trees.trunk", d.trees?.trunk, look.trunk);
            // Leaves are required only when the file has a trees section. A city without one gets
            // round trees in the default colours, but a section that names a kind and no leaves is
            // a fault.
            look.leaves = Cols(f, "trees.leaves", d.trees?.leaves, required: d.trees is not null, fallback: look.leaves);
            // A missing section is replaced by an empty one, so its lamp style comes from the
            // defaults of FurnitureData and its colours from the look.
            var furniture = d.furniture ?? new FurnitureData();
            look.lamp = furniture.lamp;
            look.lampColor = Col(f, "furniture.lampColor", furniture.lampColor, look.lampColor);
            look.lampLight = Col(f, "furniture.lampLight", furniture.lampLight, look.lampLight);
            look.bin = Col(f, "furniture.bin", furniture.bin, look.bin);
            look.hydrant = Col(f, "furniture.hydrant", furniture.hydrant, look.hydrant);
            look.bench = Col(f, "furniture.bench", furniture.bench, look.bench);
            look.metal = Col(f, "furniture.metal", furniture.metal, look.metal);
            look.ground = Col(f, "ground", d.ground, look.ground);
            look.skyline = Cols(f, "skyline", d.skyline, required: false, fallback: look.skyline);

            // The environment is passed along because the chunks' build delegates keep it. They
            // read its look when they run, so they must be given the same object that is returned
            // here.
            env.baseChunks = Chunks(f, "baseChunks", d.baseChunks, ChunkType.Straight, env);
            env.crossChunks = Chunks(f, "crossChunks", d.crossChunks, ChunkType.Cross, env);

            var own = new Dictionary<string, IllegalSpotTemplate>(StringComparer.Ordinal);
            foreach (var (name, data) in d.specificIllegalObjects ?? [])
            {
                // The city's code is put before the key, so "stall" in the city "rome" is named
                // "rome.stall" and can be told from shared content or another city's entry with
                // the same key.
                if (NoParking(f, $"specificIllegalObjects.{name}", $"{env.levelCode}.{name}", data) is { } t)
                {
                    env.specificIllegalObjects.Add(t);
                    own[name] = t;
                }
            }

            // This city's own cars by name, gathered before npcCars is read because that list may
            // refer to them.
            var roadside = new Dictionary<string, VehicleSkin>(StringComparer.Ordinal);
            var cars = d.roadsideCars ?? [];
            for (var i = 0; i < cars.Length; i++)
            {
                if (RoadsideCar(f, $"roadsideCars[{i}]", cars[i], env) is { } skin)
                {
                    // Names must be unique within the city and must not match a car known
                    // elsewhere; otherwise a name in npcCars could mean two cars. The lookups
                    // bring in the car catalogue, so checking locations depends on it being
                    // readable.
                    if (!roadside.TryAdd(skin.carName, skin) || CarCatalogue.Current.FindPlayerCar(skin.carName) is not null || Var.GetCar(skin.carName) is not null)
                    {
                        Fail(f, $"roadsideCars[{i}].carName", $"\"{skin.carName}\" is already the name of another car");
                    }
                }
            }
            var npc = d.npcCars ?? [];
            // Counting the raw entries is enough: an unknown or repeated name is a fault of its
            // own, so a list padded with those cannot pass.
            if (npc.Length < MinTrafficModels)
            {
                Fail(f, "npcCars", $"{npc.Length} car models; a city needs at least {MinTrafficModels} so that its kerbs do not look cloned");
            }
            for (var i = 0; i < npc.Length; i++)
            {
                var name = npc[i];
                // The city's own cars are tried before the catalogue. A null name is sorted out
                // first, as a dictionary lookup with a null key would throw, and is then reported
                // like an unknown car.
                var skin = name is null ? null : roadside.GetValueOrDefault(name) ?? Var.GetCar(name);
                if (skin is null)
                {
                    Fail(f, $"npcCars[{i}]", $"\"{name}\" is neither one of this city's roadsideCars nor a car of the catalogue");
                }
                else if (env.npcCars.Contains(skin))
                {
                    Fail(f, $"npcCars[{i}]", $"\"{name}\" is listed twice");
                }
                else
                {
                    env.npcCars.Add(skin);
                }
            }
            // No new faults means the file was good. Faults from other files do not count here, so
            // one broken city leaves the checks of the next unaffected.
            return _content.Faults.Count == errorsBefore ? env : null;
        }

        /// <summary>
        /// Builds the templates for one kind of chunk; a city must have at least one entry of each
        /// kind. Null entries and ones without a valid architecture are dropped after being
        /// reported, which leaves the rest to be checked.
        /// </summary>
        private List<ChunkTemplate> Chunks(string f, string field, ChunkData?[]? data, ChunkType type, WorldEnvironment env)
        {
            var list = new List<ChunkTemplate>();
            if (data is not { Length: > 0 })
            {
                Fail(f, field, "missing or empty: every city needs both kinds of chunk");
                return list;
            }
            // A crossing has two places on each pavement and a straight chunk three, so a list of
            // three props is valid in baseChunks and a fault in crossChunks.
            var slots = type == ChunkType.Cross ? CrossSlots : StraightSlots;
            for (var i = 0; i < data.Length; i++)
            {
                var at = $"{field}[{i}]";
                if (data[i] is not { } c)
                {
                    Fail(f, at, "null where a chunk was expected");
                    continue;
                }
                // Unlike the architecture below, a missing name does not end the work on this
                // entry: the decorations are still checked.
                if (string.IsNullOrWhiteSpace(c.name))
                {
                    Fail(f, $"{at}.name", "missing");
                }
                if (c.architecture is not { } arch || !Enum.IsDefined(arch))
                {
                    Fail(f, $"{at}.architecture", "missing or not an Architecture");
                    continue;
                }
                var template = new ChunkTemplate { name = c.name ?? field, type = type, architecture = arch };
                var decorations = c.decorations ?? [];
                for (var j = 0; j < decorations.Length; j++)
                {
                    var dat = $"{at}.decorations[{j}]";
                    var dec = decorations[j];
                    if (dec is null)
                    {
                        Fail(f, dat, "null where a decoration was expected");
                        continue;
                    }
                    var left = Slots(f, $"{dat}.left", dec.left, slots);
                    var right = Slots(f, $"{dat}.right", dec.right, slots);
                    var decoration = new DecorationTemplate { name = $"{template.name} decoration {j}", left = left, right = right };
                    // Set after construction because the delegate needs the decoration itself. The
                    // variable is declared inside the loop, so each delegate keeps its own
                    // decoration and not the last one.
                    decoration.build = (root, toggles) => ChunkArt.BuildDecoration(root, decoration, template, env, toggles);
                    template.decorations.Add(decoration);
                }
                // The delegate keeps the template and not a copy, so it sees the decorations added
                // above and any later change to the list.
                template.build = chunk => ChunkArt.Build(chunk, template, env);
                list.Add(template);
            }
            return list;
        }

        /// <summary>
        /// Reads the props along one pavement, where the position in the list is the place on the
        /// street. An empty string or null keeps its place free: an empty string followed by a prop
        /// leaves the first place bare and fills the second. The result may be shorter than the
        /// number of places.
        /// </summary>
        private List<string> Slots(string f, string field, string[]? kinds, int slots)
        {
            var list = new List<string>();
            if (kinds is null)
            {
                return list;
            }
            if (kinds.Length > slots)
            {
                Fail(f, field, $"{kinds.Length} props, but a pavement here has {slots} places");
            }
            // Stops at the number of places, so extra props are covered by the one fault above and
            // not checked singly. With four props at a crossing only the first two are looked at.
            for (var i = 0; i < kinds.Length && i < slots; i++)
            {
                var k = kinds[i] ?? "";
                if (k.Length > 0 && !PropArt.Kinds.Contains(k))
                {
                    Fail(f, $"{field}[{i}]", $"\"{k}\" is not a prop the street can draw ({string.Join(", ", PropArt.Kinds)})");
                }
                list.Add(k);
            }
            return list;
        }

        /// <summary>
        /// Makes a skin for a car that only stands at the kerb. Name, length and body decide
        /// whether a skin is returned; a bad colour is recorded but still gives a skin, and the
        /// city is then rejected through its fault count.
        /// </summary>
        private VehicleSkin? RoadsideCar(string f, string at, RoadsideCarData? c, WorldEnvironment env)
        {
            if (c is null)
            {
                Fail(f, at, "null where a car was expected");
                return null;
            }
            var ok = true;
            if (string.IsNullOrWhiteSpace(c.carName))
            {
                Fail(f, $"{at}.carName", "missing");
                ok = false;
            }
            // Both limits are included. The comparison is negated so that NaN is refused, and a
            // missing length fails the pattern before it is compared.
            if (c.vehicleLength is not { } length || !(length >= CatalogueReader.MinLength && length <= CatalogueReader.MaxLength))
            {
                Fail(f, $"{at}.vehicleLength", $"missing or outside {Num(CatalogueReader.MinLength)} to {Num(CatalogueReader.MaxLength)}: the car must fit the shortest spot");
                ok = false;
            }
            if (c.body is not { } body || !Enum.IsDefined(body))
            {
                Fail(f, $"{at}.body", "missing or not a VehicleBody");
                ok = false;
            }
            var color = Col(f, $"{at}.color", c.color, required: true);
            var accent = Col(f, $"{at}.accent", c.accent, Color.White);
            if (!ok)
            {
                return null;
            }
            // Keeps only ASCII letters and digits in lower case, so "Old Van 2" becomes "oldvan2"
            // and the car's code "npc_oldvan2".
            var code = new string([.. c.carName!.ToLowerInvariant().Where(char.IsAsciiLetterOrDigit)]);
            // The size class follows from the length: 1 is still Small, 1.2 is Medium, 1.5 is
            // still Medium and anything longer is Big. The home is the city's locationType, which
            // City has set before it reads the cars.
            return new VehicleSkin
            {
                carName = c.carName!,
                carCode = "npc_" + code,
                rarity = CarRarity.Common,
                homeLocation = env.locationType,
                vehicleLength = c.vehicleLength!.Value,
                type = c.vehicleLength <= 1f ? VehicleSkin.Type.Small : c.vehicleLength <= 1.5f ? VehicleSkin.Type.Medium : VehicleSkin.Type.Big,
                color = color,
                style = new VehicleStyle { body = c.body!.Value, accent = accent },
            };
        }

        /// <summary>
        /// For optional colours: absent text quietly gives the fallback, while text that does not
        /// parse is a fault. The fallback is returned then as well, so the caller can carry on
        /// checking.
        /// </summary>
        private Color Col(string f, string field, string? hex, Color fallback)
        {
            if (hex is null)
            {
                return fallback;
            }
            if (Color.TryParseHex(hex, out var c))
            {
                return c;
            }
            Fail(f, field, $"\"{hex}\" is not a colour of the form #RRGGBB");
            return fallback;
        }

        /// <summary>
        /// For colours with no sensible default. The overloads differ in the last argument, a bool
        /// here and a colour above. A missing required value gives one fault and grey, because the
        /// call below treats null as no error.
        /// </summary>
        private Color Col(string f, string field, string? hex, bool required)
        {
            if (hex is null && required)
            {
                Fail(f, field, "missing");
            }
            return Col(f, field, hex, Color.Gray);
        }

        /// <summary>
        /// Absent and empty lists are handled alike: the fallback, or a single grey, and a fault if
        /// required. The result thus has at least one colour unless the caller passes an empty
        /// fallback, so code that picks from it has something to pick.
        /// </summary>
        private Color[] Cols(string f, string field, string[]? hexes, bool required, Color[]? fallback = null)
        {
            if (hexes is not { Length: > 0 })
            {
                if (required)
                {
                    Fail(f, field, "missing or empty");
                }
                return fallback ?? [Color.Gray];
            }
            var list = new Color[hexes.Length];
            for (var i = 0; i < hexes.Length; i++)
            {
                // A bad entry is replaced by grey instead of being left out, so the array keeps
                // the length and positions of the file's list.
                list[i] = Col(f, $"{field}[{i}]", hexes[i], Color.Gray);
            }
            return list;
        }

        private static string Num(float v) => ContentReader.Num(v);
    }
}

/// <summary>The authored curves of the street's small animations.</summary>
public sealed class StreetCurves
{
    /// <summary>
    /// Used before any content is read. The reader overrides curves in an instance of its own, so
    /// loading a world file does not alter this one.
    /// </summary>
    private static readonly StreetCurves BuiltIn = new();

    /// <summary>
    /// The curves of the session's own catalogue if it put one in place, else of the content files, or the
    /// built-in ones before they are read.
    /// </summary>
    public static StreetCurves Current => GameSession.Get<InPlace>().Curves ?? LocationCatalogue.ReadCurves ?? BuiltIn;

    /// <summary>Puts a catalogue's curves in place for the current session; none goes back to the game's.</summary>
    internal static void Use(StreetCurves? curves) => GameSession.Get<InPlace>().Curves = curves;

    /// <summary>
    /// Holds one session's choice of curves, fetched through GameSession. A null means no choice
    /// was made, and Current then moves on to the content files' curves.
    /// </summary>
    private sealed class InPlace
    {
        internal StreetCurves? Curves;
    }

    /// <summary>The missed-spot marker's size over its first moments: it pops up and settles.</summary>
    public AnimationCurve missedSpotPop = AnimationCurve.Smooth((0f, 0f), (0.18f, 1.25f), (0.32f, 0.92f), (0.45f, 1f));

    /// <summary>The marker's bob over one loop (height offset).</summary>
    public AnimationCurve missedSpotBob = AnimationCurve.Smooth((0f, 0f), (0.6f, 0.12f), (1.2f, 0f));

    /// <summary>The tutorial arrow's nudge toward the spot over one loop (sideways offset).</summary>
    public AnimationCurve tutorialArrowNudge = AnimationCurve.Smooth((0f, -0.1f), (0.45f, 0.12f), (0.9f, -0.1f));

    /// <summary>
    /// The names a world file may use, also listed in the fault for an unknown one. A new curve
    /// needs its field, an entry here and a case in Set, or the message and the accepted names
    /// drift apart.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [nameof(missedSpotPop), nameof(missedSpotBob), nameof(tutorialArrowNudge)];

    /// <summary>
    /// Replaces the curve of that name, matched with case, and returns whether it exists. On false
    /// nothing has changed. The curve is not checked here; the reader turns away empty ones before
    /// calling.
    /// </summary>
    internal bool Set(string name, AnimationCurve curve)
    {
        switch (name)
        {
            case nameof(missedSpotPop):
                missedSpotPop = curve;
                return true;
            case nameof(missedSpotBob):
                missedSpotBob = curve;
                return true;
            case nameof(tutorialArrowNudge):
                tutorialArrowNudge = curve;
                return true;
            default:
                return false;
        }
    }
}
