using System.Globalization;

namespace Korvel.Math;

public enum RoundingType
{
    Default = 0,
    Up = 1,
    Down = 2,
}

/// <summary>Number texts for money and prices: "1.5K", "250M", "3.0UD".</summary>
public static class Math
{
    /// <summary>First letters of the magnitudes past billions (the units of the long suffixes).</summary>
    public static readonly string[] smallSuffixes = ["", "u", "d", "t", "q", "Q", "s", "S", "o", "n"];

    /// <summary>The tens of the long suffixes (decillions, vigintillions, …).</summary>
    public static readonly string[] bigSuffixes = ["", "D", "V", "T", "q", "Q", "s", "S", "O", "N"];

    /// <summary>The largest magnitude (power of a thousand) a finite double can reach.</summary>
    private const int MaxMagnitude = 102;

    private const int MaxDecimals = 10;

    public static string GetNumberWithSuffix(float num, int maxPrecision = 1, bool useSpace = false, int suffixSize = -1, bool smallSuffix = false, RoundingType rounding = RoundingType.Default) =>
        GetNumberWithSuffix((double)num, maxPrecision, useSpace, suffixSize, smallSuffix, rounding);

    /// <summary>
    /// The number scaled to its magnitude with the magnitude's suffix ("K", "M", "B", "T", …). Up to 100 and
    /// from 100 in the scaled value there are no decimals; below 10 there are <paramref name="maxPrecision"/>,
    /// otherwise one. Negative numbers, and numbers that are not finite, print as "0".
    /// </summary>
    public static string GetNumberWithSuffix(double num, int maxPrecision = 1, bool useSpace = false, int suffixSize = -1, bool smallSuffix = false, RoundingType rounding = RoundingType.Default)
    {
        // Infinity has no magnitude in the tables; like a negative number it reads as nothing earned.
        if (!double.IsFinite(num))
        {
            num = 0;
        }
        var k = Magnitude(num);
        var suffix = Suffix(k);
        if (suffix.Length > 0)
        {
            suffix = smallSuffix ? suffix.ToLowerInvariant() : suffix.ToUpperInvariant();
            if (suffixSize != -1)
            {
                suffix = "<size=" + suffixSize.ToString(CultureInfo.InvariantCulture) + ">" + suffix + "</size>";
            }
            if (useSpace)
            {
                suffix = " " + suffix;
            }
        }

        var v = System.Math.Max(0, System.Math.Round(num / System.Math.Pow(10, 3 * k), 3, MidpointRounding.ToEven));
        if (!double.IsFinite(v))
        {
            v = 0;
        }

        int decimals;
        if (num <= 100 || v >= 100)
        {
            decimals = 0;
            v = rounding switch
            {
                RoundingType.Up => MathF.Ceiling((float)v),
                RoundingType.Down => MathF.Floor((float)v),
                _ => v,
            };
        }
        else
        {
            decimals = v < 10 ? System.Math.Clamp(maxPrecision, 0, MaxDecimals) : 1;
            var scale = MathF.Pow(10f, decimals);
            v = rounding switch
            {
                RoundingType.Up => MathF.Ceiling(scale * (float)v) / scale,
                RoundingType.Down => MathF.Floor(scale * (float)v) / scale,
                _ => v,
            };
        }
        return Fixed(v, decimals) + suffix;
    }

    /// <summary>"st", "nd", "rd" or "th" for the number's last digit; 11th, 12th and 13th take "th".</summary>
    public static string GetLastIntegerSuffix(int num)
    {
        var text = num.ToString(CultureInfo.InvariantCulture);
        if (text.Length >= 2 && text[^2] == '1')
        {
            return "th";
        }
        return text[^1] switch
        {
            '1' => "st",
            '2' => "nd",
            '3' => "rd",
            _ => "th",
        };
    }

    /// <summary>The power of a thousand of the number (its whole part), taken before any rounding.</summary>
    internal static int Magnitude(double num)
    {
        if (!(num > 0))
        {
            return 0;
        }
        var digits = (float)System.Math.Max(0, System.Math.Floor(System.Math.Log10(num)));
        return System.Math.Min((int)(digits / 3f), MaxMagnitude);
    }

    internal static string Suffix(int k) => k switch
    {
        0 => "",
        1 => "K",
        2 => "M",
        3 => "B",
        <= 10 => smallSuffixes[k - 1],
        <= 99 => smallSuffixes[(k - 1) % 10] + bigSuffixes[(k - 1) / 10],
        100 => "C",
        101 => "uC",
        _ => "dC",
    };

    /// <summary>Fixed-point text, halves away from zero, in the player's number format.</summary>
    private static string Fixed(double v, int decimals)
    {
        // Through decimal: rounding then works on the digits the value reads as, not on its binary tail.
        var d = System.Math.Round((decimal)v, decimals, MidpointRounding.AwayFromZero);
        return d.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);
    }
}
