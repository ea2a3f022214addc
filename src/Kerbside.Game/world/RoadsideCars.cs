namespace Kerbside.Game.Street;

/// <summary>
/// What the street needs of a parked car, in one place: its length along the street and the colours
/// of the current location. The cars themselves (<see cref="RoadsideVehicle"/>) are made through the
/// resource registry's `roadsideVehicle` template.
/// </summary>
public static class RoadsideCars
{
    /// <summary>The car's length along the street (its collision box); 0 without a model.</summary>
    public static float Length(Vehicle car) => car.BoxLength;

    /// <summary>Gives the car's model the colour variant of the current location; it is painted when shown.</summary>
    public static void TakeLocationPalette(Vehicle car)
    {
        if (car.skin is { } model)
        {
            model.paletteUv = model.GetPaletteUV();
        }
    }
}
