/*
 * Maps typed settings onto the int, float and string entries of the current store. Booleans and
 * enums travel through SetInt and dates through SetString, so the save flag is acted on only in
 * the three basic setters. A write without the flag waits for a later Save, which a flagged write
 * or a delete of another key also triggers.
 */
using System.Globalization;
using Inkblade.Engine.Core;
using Inkblade.Engine.Persistence;

namespace Inkblade.Game.Core;

/// <summary>
/// The persistent store with a boolean and a date encoding on top, and an optional save after each write.
/// Booleans are read with 1010 as the default so a missing key can be told from a stored false.
/// </summary>
public static class CustomPrefs
{
    public const bool DEFAULT_BOOL = false;
    public const int BOOL_TRUE_INT_VALUE = 1;
    /// <summary>
    /// Must differ from both stored forms, 1 and 0, or a saved boolean would read as missing.
    /// </summary>
    public const int BOOL_UNDEF_INT_VALUE = 1010;
    public const int TRUE_INT_VALUE = 1;
    public const int FALSE_INT_VALUE = 0;
    public const int DEFAULT_INT_VALUE = 0;
    public const float DEFAULT_FLOAT_VALUE = 0f;
    public const string DefaultStringValue = "";

    /// <summary>
    /// Looked up on each access, so a replaced current store is picked up at once.
    /// </summary>
    private static KeyValueStore Store => KeyValueStore.Current;

    public static void SetBool(string key, bool value, bool saveImmediately = false) =>
        SetInt(key, value ? TRUE_INT_VALUE : FALSE_INT_VALUE, saveImmediately);

    public static void SetInt(string key, int value, bool saveImmediately = false)
    {
        Store.SetInt(key, value);
        if (saveImmediately) Save();
    }

    public static void SetFloat(string key, float value, bool saveImmediately = false)
    {
        Store.SetFloat(key, value);
        if (saveImmediately) Save();
    }

    public static void SetString(string key, string value, bool saveImmediately = false)
    {
        Store.SetString(key, value);
        if (saveImmediately) Save();
    }

    /// <summary>Stored as the decimal text of the date's 64-bit form: tick count in the low 62 bits, kind in the top two.</summary>
    public static void SetDate(string key, DateTime value, bool saveImmediately = false) =>
        SetString(key, value.ToBinary().ToString(CultureInfo.InvariantCulture), saveImmediately);

    /// <summary>
    /// Convert.ToInt32 throws OverflowException for a member outside the int range, before anything
    /// is written.
    /// </summary>
    public static void SetEnumValue<T>(string key, T value, bool saveImmediately = false) where T : struct, Enum =>
        SetInt(key, Convert.ToInt32(value, CultureInfo.InvariantCulture), saveImmediately);

    /// <summary>
    /// A missing key yields 1010, which is not 1, so the result is false.
    /// </summary>
    public static bool GetBool(string key) => GetInt(key, BOOL_UNDEF_INT_VALUE) == BOOL_TRUE_INT_VALUE;

    public static bool GetBool(string key, bool defaultValue)
    {
        int v = GetInt(key, BOOL_UNDEF_INT_VALUE);
        // With a default of true, a missing key gives true, a stored 0 gives false, and so does a
        // stray 7.
        return v == BOOL_UNDEF_INT_VALUE ? defaultValue : v == BOOL_TRUE_INT_VALUE;
    }

    public static int GetInt(string key) => Store.GetInt(key, DEFAULT_INT_VALUE);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key, DEFAULT_FLOAT_VALUE);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key) => Store.GetString(key, DefaultStringValue);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static DateTime GetDate(string key, DateTime defaultValue)
    {
        string text = GetString(key);
        if (text.Length == 0) return defaultValue;
        // The sign must be accepted: a local-kind date sets the top bit, so its text is a negative
        // number.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
        {
            // A number can parse and still hold ticks outside the DateTime range; FromBinary then
            // throws, and control falls through to the warning.
            try { return DateTime.FromBinary(binary); }
            catch (ArgumentException) { }
        }
        Log.Warning($"'{Store.FilePath}': the value of \"{key}\" is not a stored date ('{text}'); using the default");
        return defaultValue;
    }

    public static T GetEnumValue<T>(string key, T defaultValue) where T : struct, Enum
    {
        // Any integer may be a valid member, so absence is tested by key instead of by a marker
        // value.
        if (!HasKey(key)) return defaultValue;
        // ToObject accepts undefined numbers, so callers can receive a value with no named member.
        return (T)Enum.ToObject(typeof(T), GetInt(key));
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        Store.DeleteKey(key);
        Save();
    }

    public static void DeleteAll()
    {
        Store.DeleteAll();
        Save();
    }

    public static void Save() => Store.Save();
}
