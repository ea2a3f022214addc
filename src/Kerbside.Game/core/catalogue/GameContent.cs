using Kerbside.Game.Services;
using Kerbside.Game.Street;

namespace Kerbside.Game.Core;

/// <summary>
/// The game's content as the start-up reads it: the cars, the cities and the missions, then the rules that run
/// across files. Every car's home city (and every ability's city) is a city of the level order, and every city
/// and every car has its name in every language the game ships (content/strings/*.json). A broken rule stops
/// the start-up with a <see cref="ContentException"/> naming the file, the line and the field or text key, one
/// line per fault.
/// </summary>
/// <remarks>
/// The content folder holds cars/cars.json, locations/ (world.json and one file per city) and strings/ (one file
/// per language). A tenth city is its file in locations/, its code in world.json's levelOrder and its name
/// ("city_" + code) in each strings file; nothing in the code names it.
/// </remarks>
public static class GameContent
{
    public const string CarsFile = "cars/cars.json";

    public const string LocationsFolder = "locations";

    public const string StringsFolder = "strings";

    private static readonly Lock Gate = new();

    // The pair of catalogues checked last: the start-up of every scene build asks, the files are checked once.
    private static (CarCatalogue Cars, LocationCatalogue Cities)? _checked;

    /// <summary>Where the game's own content is installed beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads the game's catalogues (if not yet read) and checks them across files. Catalogues made in code (tests,
    /// tools) are not held to the texts: only what was read from files is.
    /// </summary>
    /// <exception cref="ContentException">A file is missing, unreadable or breaks a rule.</exception>
    public static void EnsureLoaded()
    {
        var cars = CarCatalogue.EnsureLoaded();
        var cities = LocationCatalogue.EnsureLoaded();
        Missions.MissionTemplates.EnsureLoaded();
        lock (Gate)
        {
            if (_checked is { } done && ReferenceEquals(done.Cars, cars) && ReferenceEquals(done.Cities, cities))
            {
                return;
            }
            var reader = new ContentReader();
            Check(reader, cars, cities);
            reader.ThrowIfFailed();
            _checked = (cars, cities);
        }
    }

    /// <summary>Reads a content folder laid out as the game's (cars, locations, strings) and checks it whole.</summary>
    /// <exception cref="ContentException">A file is missing, unreadable or breaks a rule.</exception>
    public static (CarCatalogue Cars, LocationCatalogue Cities) Load(string folder)
    {
        var cars = CarCatalogue.Load(Path.Combine(folder, CarsFile));
        var cities = LocationCatalogue.Load(Path.Combine(folder, LocationsFolder));
        var reader = new ContentReader();
        Check(reader, cars, cities);
        reader.ThrowIfFailed();
        return (cars, cities);
    }

    /// <summary>The rules across files, each fault told to <paramref name="reader"/>.</summary>
    internal static void Check(ContentReader reader, CarCatalogue cars, LocationCatalogue cities)
    {
        if (cars.sourceFile is { } carsFile && cities.folder is not null)
        {
            CheckHomeCities(reader, cars, carsFile, cities);
        }
        if (cars.sourceFile is { } file && Languages(reader, StringsBeside(file, 2)) is { } carTexts)
        {
            foreach (var car in cars.cars)
            {
                NeedText(reader, carTexts, "car_" + car.carCode, $"the name of the car \"{car.carName}\" of {file}");
            }
        }
        if (cities.folder is { } folder && Languages(reader, StringsBeside(folder, 1)) is { } cityTexts)
        {
            foreach (var env in cities.environments)
            {
                NeedText(reader, cityTexts, "city_" + env.levelCode, $"the name of the city of {env.sourceFile}");
            }
        }
    }

    // content/cars/cars.json and content/locations are two and one steps below the content folder
    private static string StringsBeside(string path, int depth)
    {
        var root = Path.GetFullPath(path);
        for (var i = 0; i < depth; i++)
        {
            root = Path.GetDirectoryName(root) ?? root;
        }
        return Path.Combine(root, StringsFolder);
    }

    private static void CheckHomeCities(ContentReader reader, CarCatalogue cars, string file, LocationCatalogue cities)
    {
        var known = string.Join(", ", cities.environments.Select(e => e.levelCode));
        var where = Path.Combine(cities.folder!, LocationCatalogue.WorldFile);
        var indexed = false;
        void NeedCity(Location city, string field)
        {
            if (city.IsNone || cities.Find(city) is not null)
            {
                return;
            }
            if (!indexed && reader.ReadText(file) is { } text)
            {
                // the lines of the fields are looked up only when one is wrong
                reader.IndexLines(text, file);
                indexed = true;
            }
            reader.Fail(file, field, $"\"{city}\" is not one of the cities of {where}'s levelOrder ({known}), nor \"{Location.NoneName}\"");
        }
        void Car(VehicleSkin car, string at)
        {
            NeedCity(car.homeLocation, $"{at}.homeLocation");
            for (var i = 0; i < car.abilities.Count; i++)
            {
                NeedCity(car.abilities[i].location, $"{at}.abilities[{i}].location");
            }
        }
        // a catalogue read from a file holds its cars in the file's order
        for (var i = 0; i < cars.playerCars.Length; i++)
        {
            Car(cars.playerCars[i], $"playerCars[{i}] \"{cars.playerCars[i].carName}\"");
        }
        Car(cars.policeCar, "policeCar");
    }

    /// <summary>Every language file of the folder by its path, in name order; none (and a fault) when there is no English one.</summary>
    private static List<(string Path, Dictionary<string, string> Texts)>? Languages(ContentReader reader, string folder)
    {
        var english = Path.Combine(folder, LocalizedStrings.FallbackLanguage + ".json");
        if (!File.Exists(english))
        {
            reader.Fail(english, "(file)", "missing: the English texts, which every other language falls back on");
            return null;
        }
        var languages = new List<(string, Dictionary<string, string>)>();
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            if (reader.ReadText(path) is not { } json)
            {
                continue;
            }
            reader.IndexLines(json, path);
            if (LocalizedStrings.Parse(json, path) is { } texts)
            {
                languages.Add((path, texts));
            }
            else
            {
                reader.Fail(path, "(file)", "not a JSON object of text key to text");
            }
        }
        return languages;
    }

    private static void NeedText(ContentReader reader, List<(string Path, Dictionary<string, string> Texts)> languages, string key, string what)
    {
        foreach (var (path, texts) in languages)
        {
            if (!texts.TryGetValue(key, out var text))
            {
                reader.Fail(path, key, $"missing: {what}");
            }
            else if (string.IsNullOrWhiteSpace(text))
            {
                reader.Fail(path, key, $"empty: {what}");
            }
        }
    }
}
