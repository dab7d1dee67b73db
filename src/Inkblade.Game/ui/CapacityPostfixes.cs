using System.Globalization;

namespace CustomUI;

/// <summary>Short forms of big numbers: 1500 with the postfixes K, M is "1.5K".</summary>
public sealed class CapacityPostfixes
{
    public const string FORMATED_STRING = "{0:##.##}{1}";

    public List<string> capacityPostfixes = new();

    public string GetStringValue(int value)
    {
        if (value == 0) return "0";
        int n = 0;
        long rest = value;
        while (rest >= 1000)
        {
            rest /= 1000;
            n++;
        }
        string postfix = n >= 1 && n - 1 < capacityPostfixes.Count ? capacityPostfixes[n - 1] ?? "" : "";
        float scaled = (float)(value / Math.Pow(1000, n));
        return string.Format(CultureInfo.InvariantCulture, FORMATED_STRING, scaled, postfix);
    }

    /// <summary>How many times <paramref name="value"/> divides <paramref name="intValue"/> before it is 0, minus one.</summary>
    public static int GetCapacity(int intValue, int value)
    {
        if (value == 0) return 0;
        if (value == 1) return intValue;
        int count = 0;
        while (intValue != 0)
        {
            intValue /= value;
            count++;
        }
        return count - 1;
    }
}
