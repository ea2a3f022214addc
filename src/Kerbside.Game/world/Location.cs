namespace Kerbside.Game;

/// <summary>The cities the levels are played in. Car models name their home city with it.</summary>
public enum Location
{
    None = 0,
    London = 1,
    NewYork = 2,
    Tokyo = 3,
    Cairo = 4,
    HongKong = 5,
    Sydney = 6,
    Havana = 7,
    Berlin = 8,
    Bangkok = 9,
}
