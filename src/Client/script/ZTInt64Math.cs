namespace Zantor.Client.Script;

/// <summary>The 64-bit arithmetic that scripts reach through (hi, lo) pairs.</summary>
public static class ZTInt64Math
{
    /// <summary>Signed division truncated toward zero; 0 for a zero divisor, wrapping for MinValue / -1.</summary>
    public static long Divide(long dividend, long divisor)
    {
        if (divisor == 0) return 0;
        if (divisor == -1) return unchecked(-dividend);
        return dividend / divisor;
    }

    public static ulong Divide(ulong dividend, ulong divisor) => divisor == 0 ? 0 : dividend / divisor;

    /// <summary>value × an integer factor, exact and taken modulo 2^64 (a Lua integer factor is not rounded to a double).</summary>
    public static ulong MultiplyExact(Int128 value, long factor) => unchecked((ulong)(value * factor));

    /// <summary>
    /// value × factor truncated toward zero, computed exactly (not through a double), and taken
    /// modulo 2^64 like the other wrapping operations. A factor that is NaN or infinite gives 0.
    /// </summary>
    public static ulong MultiplyExact(Int128 value, double factor)
    {
        if (!double.IsFinite(factor) || factor == 0 || value == 0) return 0;
        long bits = BitConverter.DoubleToInt64Bits(factor);
        bool negative = bits < 0;
        int exponentField = (int)((bits >> 52) & 0x7FF);
        long mantissa = bits & 0xFFFFFFFFFFFFFL;
        int exponent;
        if (exponentField == 0) exponent = -1074;
        else
        {
            mantissa |= 1L << 52;
            exponent = exponentField - 1075;
        }
        // |value| < 2^64 and mantissa < 2^53: the product fits in 117 bits.
        bool resultNegative = negative ^ (value < 0);
        UInt128 magnitude = (UInt128)(value < 0 ? -value : value) * (ulong)mantissa;
        if (exponent >= 0)
            magnitude = exponent >= 128 ? 0 : magnitude << exponent;
        else
            magnitude = -exponent >= 128 ? 0 : magnitude >> -exponent;
        ulong low = (ulong)magnitude;
        return resultNegative ? unchecked(0UL - low) : low;
    }
}
