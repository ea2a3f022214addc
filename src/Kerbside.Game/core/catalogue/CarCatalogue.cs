using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

/// <summary>
/// Every car model of the game, read from content/cars/cars.json and checked once at start-up:
/// the cars the player can collect (in the order the garage lists them), the cars a new player
/// starts with, and the police car. A catalogue that fails its checks stops the start-up with a
/// <see cref="ContentException"/> naming the file and the field.
/// </summary>
public sealed class CarCatalogue
{
    private static readonly SharedContent<CarCatalogue> Shared = new(() => Load(DefaultPath));

    internal CarCatalogue(VehicleSkin[] playerCars, VehicleSkin[] startingCars, VehicleSkin policeCar)
    {
        this.playerCars = playerCars;
        this.startingCars = startingCars;
        this.policeCar = policeCar;
        cars = [.. playerCars, policeCar];
        foreach (var car in cars)
        {
            car.ShareByGames();
        }
    }

    /// <summary>Every car model: the collectable ones, then the police car. Searched by name.</summary>
    public readonly VehicleSkin[] cars;

    /// <summary>The car models the player can collect.</summary>
    public readonly VehicleSkin[] playerCars;

    /// <summary>The cars a new player owns and drives; the first is the deck's fall-back car.</summary>
    public readonly VehicleSkin[] startingCars;

    public readonly VehicleSkin policeCar;

    /// <summary>The file the catalogue was read from; none for one made in code (tests, tools).</summary>
    public string? sourceFile { get; private set; }

    /// <summary>Where the game's own catalogue is installed beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "cars", "cars.json");

    /// <summary>The game's catalogue, read on first use.</summary>
    public static CarCatalogue Current => Shared.Current;

    /// <summary>Reads and checks the catalogue now (start-up), so that a broken one fails early.</summary>
    public static CarCatalogue EnsureLoaded() => Current;

    /// <summary>Reads and checks a catalogue file.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or breaks a rule.</exception>
    public static CarCatalogue Load(string path)
    {
        var reader = new ContentReader();
        var catalogue = Checked(reader, reader.ReadText(path), path);
        catalogue.sourceFile = path;
        return catalogue;
    }

    /// <summary>Checks a catalogue text; <paramref name="fileName"/> names it in the messages.</summary>
    /// <exception cref="ContentException">The text breaks a rule.</exception>
    public static CarCatalogue Parse(string json, string fileName) => Checked(new ContentReader(), json, fileName);

    private static CarCatalogue Checked(ContentReader reader, string? json, string file)
    {
        var catalogue = json is null ? null : CatalogueReader.Parse(reader, json, file);
        reader.ThrowIfFailed();
        return catalogue!;
    }

    /// <summary>Puts a catalogue in place of the game's (tests, tools); none goes back to the game's file.</summary>
    internal static void Use(CarCatalogue? catalogue) => Shared.Use(catalogue);

    /// <summary>The collectable model with exactly that name, or none.</summary>
    public VehicleSkin? FindPlayerCar(string? carName)
    {
        foreach (var skin in playerCars)
        {
            if (skin.carName == carName)
            {
                return skin;
            }
        }
        return null;
    }
}
