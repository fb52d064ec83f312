using System.Globalization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Reading the JSON records the game keeps in the store, without ever losing a stored text: a text
/// that is not the record it should be is copied aside under a dated key and logged, and the
/// caller carries on with its first-run record.
/// </summary>
internal static class StoredRecord
{
    /// <summary>
    /// Parses <paramref name="json"/> as a <typeparamref name="T"/>; false (with the reason) when it is not one.
    /// </summary>
    public static bool TryParse<T>(string json, out T record, out string error) where T : class
    {
        try
        {
            record = Json.FromJson<T>(json);
            error = "";
            return true;
        }
        catch (JsonRecordException e)
        {
            record = null!;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Copies an unreadable stored text to "key.unreadable-yyyyMMdd-HHmmss" (never over another copy) and logs it.
    /// </summary>
    /// <summary>How many stored records were unreadable and set aside in this process.</summary>
    public static int KeptAsideCount { get; private set; }

    internal static void ResetClassState() => KeptAsideCount = 0;

    /// <summary>A whole file of saved records (not one in the store) was unreadable and set aside.</summary>
    internal static void CountFileKeptAside() => KeptAsideCount++;

    public static string KeepAside(string key, string text, string reason)
    {
        KeptAsideCount++;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = key + ".unreadable-" + stamp;
        for (int k = 1; PlayerPrefs.HasKey(aside); k++)
            aside = key + ".unreadable-" + stamp + "-" + k.ToString(CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(aside, text);
        Log.Error(
            $"the stored {key} could not be read ({reason}); it was kept as {aside} and the first-run record is used");
        return aside;
    }
}
