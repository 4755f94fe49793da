using System.Globalization;

namespace Parcel.Engine.Hosting;

/// <summary>
/// The one way a number is written on the command line and in scripted input: an optional minus, digits, and
/// optionally a point and more digits ("12", "-3", "0.25"). No plus sign, exponent, spaces, separators, "NaN" or
/// "Infinity", so that "1e308", "+5", " 5" and "0x10" are refused alike wherever a number is asked for.
/// </summary>
public static class PlainNumber
{
    /// <summary>Longer than any number a run needs; a longer text is no number.</summary>
    public const int maxLength = 24;

    public static bool TryParse(string text, out double value)
    {
        value = 0;
        if (text.Length is 0 or > maxLength) return false;
        int i = text[0] == '-' ? 1 : 0;
        int digitsBefore = 0, digitsAfter = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; digitsBefore++; }
        if (i < text.Length && text[i] == '.')
        {
            i++;
            while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; digitsAfter++; }
            if (digitsAfter == 0) return false;
        }
        if (i != text.Length || digitsBefore == 0) return false;
        return double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A whole number within the integers' range, written as <see cref="TryParse"/> reads it ("7", "-2", not "7.5").</summary>
    public static bool TryParseWhole(string text, out long value)
    {
        value = 0;
        if (!TryParse(text, out var v) || v != Math.Floor(v) || Math.Abs(v) > 1e15) return false;
        value = (long)v;
        return true;
    }
}
