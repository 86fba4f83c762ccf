using System.Globalization;
using System.Numerics;
using System.Text;

namespace Korvane.Game.frame.util;

/// <summary>
/// Single-precision numbers as the game has always shown them: the value is first cut to 7 significant digits and
/// that decimal is then rounded half away from zero to the wanted decimals. The framework's own float formatting
/// rounds the exact binary value instead (and prints up to 9 digits), which shows values such as 999.999 or
/// 1.005 differently. All steps are exact integer arithmetic.
/// </summary>
internal static class FloatText
{
    private const int Digits = 7;
    private static readonly BigInteger s_sevenDigitLimit = BigInteger.Pow(10, Digits);

    /// <summary>|value| ≈ digits × 10^exponent with digits of exactly 7 figures (rounded half away from zero);
    /// digits is 0 for zero.</summary>
    private static (BigInteger digits, int exponent, bool negative) SevenDigits(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        bool negative = bits < 0;
        int rawExp = (bits >> 23) & 0xFF;
        int mantissa = bits & 0x7FFFFF;
        if (rawExp == 0 && mantissa == 0)
            return (BigInteger.Zero, 0, negative);
        int exp2 = rawExp == 0 ? -149 : rawExp - 150;
        if (rawExp != 0)
            mantissa |= 1 << 23;
        BigInteger num = mantissa, den = BigInteger.One;
        if (exp2 >= 0)
            num <<= exp2;
        else
            den <<= -exp2;

        // k: decimal exponent of the leading digit, 10^k <= |value| < 10^(k+1); log10 may be off by one.
        int k = (int)Math.Floor(Math.Log10(Math.Abs((double)value)));
        if (Compare(num, den, k) < 0)
            k--;
        else if (Compare(num, den, k + 1) >= 0)
            k++;

        int shift = Digits - 1 - k;
        BigInteger sn = num, sd = den;
        if (shift >= 0)
            sn *= BigInteger.Pow(10, shift);
        else
            sd *= BigInteger.Pow(10, -shift);
        var q = BigInteger.DivRem(sn, sd, out var r);
        if (r * 2 >= sd)
            q += 1;
        int exponent = -shift;
        if (q == s_sevenDigitLimit)
        {
            q /= 10;
            exponent++;
        }
        return (q, exponent, negative);
    }

    /// <summary>Compares num/den with 10^k.</summary>
    private static int Compare(BigInteger num, BigInteger den, int k)
    {
        BigInteger left = num, right = den;
        if (k >= 0)
            right *= BigInteger.Pow(10, k);
        else
            left *= BigInteger.Pow(10, -k);
        return left.CompareTo(right);
    }

    /// <summary>"0", "0.0", "0.00" … formatting of a single-precision value.</summary>
    public static string Fixed(float value, int decimals)
    {
        if (!float.IsFinite(value))
            return General(value);
        var (digits, exponent, negative) = SevenDigits(value);
        // Round digits × 10^exponent half away from zero to 10^-decimals.
        BigInteger scaled;
        int drop = -exponent - decimals;
        if (drop > 0)
        {
            var divisor = BigInteger.Pow(10, drop);
            scaled = BigInteger.DivRem(digits, divisor, out var rem);
            if (rem * 2 >= divisor)
                scaled += 1;
        }
        else
        {
            scaled = digits * BigInteger.Pow(10, -drop);
        }
        var text = scaled.ToString(CultureInfo.InvariantCulture).PadLeft(decimals + 1, '0');
        var sb = new StringBuilder();
        if (negative && !scaled.IsZero)
            sb.Append('-');
        sb.Append(text, 0, text.Length - decimals);
        if (decimals > 0)
            sb.Append('.').Append(text, text.Length - decimals, decimals);
        return sb.ToString();
    }

    /// <summary>The default text of a single-precision value: up to 7 significant digits, trailing zeros dropped,
    /// scientific form ("1E-05", "1.5E+07") for exponents from -5 down or from 7 up.</summary>
    public static string General(float value)
    {
        if (float.IsNaN(value))
            return "NaN";
        if (float.IsInfinity(value))
            return value > 0 ? "Infinity" : "-Infinity";
        var (digits, exponent, negative) = SevenDigits(value);
        if (digits.IsZero)
            return "0";
        var figures = digits.ToString(CultureInfo.InvariantCulture).TrimEnd('0');
        int lead = exponent + Digits - 1; // decimal exponent of the leading figure
        var sb = new StringBuilder();
        if (negative)
            sb.Append('-');
        if (lead > -5 && lead < Digits)
        {
            if (lead >= 0)
            {
                var whole = figures.Length > lead + 1 ? figures[..(lead + 1)] : figures.PadRight(lead + 1, '0');
                sb.Append(whole);
                if (figures.Length > lead + 1)
                    sb.Append('.').Append(figures, lead + 1, figures.Length - lead - 1);
            }
            else
            {
                sb.Append("0.").Append('0', -lead - 1).Append(figures);
            }
        }
        else
        {
            sb.Append(figures[0]);
            if (figures.Length > 1)
                sb.Append('.').Append(figures, 1, figures.Length - 1);
            sb.Append('E').Append(lead < 0 ? '-' : '+').Append(Math.Abs(lead).ToString("00", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
