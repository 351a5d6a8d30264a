using System.Globalization;

namespace SketchIsles.Model;

public static class AmountFormatter
{
    static readonly string[] Suffixes = ["k", "m", "g", "t", "p"];

    /// <summary>
    /// Short text of an amount: plain below 10000, otherwise one decimal and a thousands suffix (k, m, g, t, p).
    /// Letters are always lower case; <paramref name="uppercase"/> is kept for callers and has no effect.
    /// </summary>
    public static string LargeAmountString(float amount, bool uppercase = false)
    {
        float abs = MathF.Abs(amount);
        if (abs < 10000f) return Plain(amount);
        foreach (var suffix in Suffixes)
        {
            abs /= 1000f;
            amount /= 1000f;
            if (abs < 1000f) return amount.ToString("F1", CultureInfo.InvariantCulture) + suffix;
        }
        return amount.ToString("F1", CultureInfo.InvariantCulture) + Suffixes[^1];
    }

    /// <summary>What a prize paid, in the words a payout shows: "You won 13.1k!".</summary>
    public static string WonText(float amount) => "You won " + LargeAmountString(amount) + "!";

    static string Plain(float amount)
    {
        string s = amount.ToString(CultureInfo.InvariantCulture);
        // tiny amounts come out in exponent form; spell them out
        return s.Contains('E') ? ((decimal)amount).ToString(CultureInfo.InvariantCulture) : s;
    }
}
