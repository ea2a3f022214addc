using System.Text.Json;
using System.Text.Json.Serialization;
using Kerbside.Game.Street;

namespace Kerbside.Game.Core;

/// <summary>
/// A city the levels are played in, known by its code: the name of its file in content/locations
/// ("newyork" for newyork.json). The city files and world.json's levelOrder are the only list of cities;
/// a value names one of them, or <see cref="None"/> (a car at home everywhere, an ability that works in
/// every city). Two values are the same city when their codes are the same.
/// </summary>
/// <remarks>
/// The content files write a city by its code in any case ("newyork" or "NewYork"), and no city as "None".
/// The start-up checks that every city a car names is one of the level order's (<see cref="GameContent"/>).
/// </remarks>
[JsonConverter(typeof(LocationJsonConverter))]
public readonly record struct Location
{
    /// <summary>How the content files write "no city".</summary>
    public const string NoneName = "None";

    private readonly string? _code;

    private Location(string code) => _code = code;

    /// <summary>No city.</summary>
    public static Location None => default;

    /// <summary>The city's code, lower case; empty for <see cref="None"/>.</summary>
    public string Code => _code ?? "";

    public bool IsNone => _code is null;

    /// <summary>The city of that code (any case); <see cref="None"/> for an empty code or "None".</summary>
    public static Location Of(string? code) =>
        string.IsNullOrWhiteSpace(code) || string.Equals(code, NoneName, StringComparison.OrdinalIgnoreCase)
            ? None
            : new Location(code.Trim().ToLowerInvariant());

    /// <summary>
    /// The city's place in world.json's levelOrder, counted from 1 (0: none, or a city the level order does not
    /// list). The mission save keeps a mission's city as this number, so the shipped cities keep their places:
    /// a new city goes at the end of the order.
    /// </summary>
    public int Number => LocationCatalogue.Current.NumberOf(this);

    // The cities whose looks the game's own art draws in their own way (their landmarks, cabs and old cars).
    // A city needs none of these to be played: one without is drawn from its city file alone.
    public static Location London => new("london");

    public static Location NewYork => new("newyork");

    public static Location Tokyo => new("tokyo");

    public static Location Cairo => new("cairo");

    public static Location HongKong => new("hongkong");

    public static Location Sydney => new("sydney");

    public static Location Havana => new("havana");

    public static Location Berlin => new("berlin");

    public static Location Bangkok => new("bangkok");

    public override string ToString() => _code ?? NoneName;
}

/// <summary>Reads and writes a <see cref="Location"/> as its code (a text); "None" is no city.</summary>
public sealed class LocationJsonConverter : JsonConverter<Location>
{
    public override Location Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"a city is written as its code in quotes (\"london\"), or \"{Location.NoneName}\"");
        }
        return Location.Of(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, Location value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
