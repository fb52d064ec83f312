using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Localized texts by number, from the table "Data/text_data": line k (from 0; lines 0 and 1 are
/// headers) holds text k - 1, field 1 in Korean and field 2 in English. Only the column of the
/// current language is kept.
/// </summary>
public static class TextManager
{
    /// <summary>The game's own language index.</summary>
    public enum Launage { Korean = 0, English = 1, MAX = 2 }

    public const string FILE_NAME = "text_data";

    /// <summary>Texts of the loaded language; entry 0 is the empty text, entry n is text n.</summary>
    internal static readonly List<string> mTexts = new();

    /// <summary>
    /// Text <paramref name="_id"/> in the loaded language (the
    /// profile's language on first use); empty when there is none.
    /// </summary>
    public static string GetText(int _id)
    {
        if (mTexts.Count == 0) Load(UserManager.SAVE_DATA.LanguageType);
        if (_id <= 0 || _id >= mTexts.Count) return "";
        return mTexts[_id];
    }

    /// <summary>
    /// (Re)loads the table's column for <paramref name="_lang"/>: Korean for 23, English for every other code.
    /// </summary>
    public static void Load(int _lang)
    {
        var src = FileLoad(FILE_NAME);
        mTexts.Clear();
        mTexts.Add("");
        if (src.Length == 0) return;
        int field = _lang == Language.Korean ? 1 : 2;
        var lines = CSVReader.SplitLines(src);
        List<int>? shortTexts = null;
        for (int i = 2; i < lines.Length; i++)
        {
            var fields = CSVReader.SplitCells(lines[i]);
            if (fields.Length <= field)
            {
                // a short line (or the empty line after a final line break) reads as an empty text
                if (lines[i].Length > 0) (shortTexts ??= new()).Add(i - 1);
                mTexts.Add("");
                continue;
            }
            mTexts.Add(CleanUp(fields[field]));
        }
        if (shortTexts != null)
            Log.Warn($"text {string.Join(", ", shortTexts)} in Data/{FILE_NAME} has " +
                "fewer than three fields; the missing language reads as empty");
    }

    /// <summary>Quotes stripped from both ends, \n to a line break, other backslashes dropped, "" to ".</summary>
    public static string CleanUp(string _field) =>
        _field.Trim(CSVReader.TRIM_CHARS).Replace("\\n", "\n").Replace("\\", "").Replace("\"\"", "\"");

    /// <summary>The whole text of "Data/" + <paramref name="_filename"/>, or empty when there is none.</summary>
    public static string FileLoad(string _filename)
    {
        var asset = Resources.Load<TextAsset>("Data/" + _filename);
        if (asset == null) return "";
        var text = asset.Text;
        Resources.UnloadAsset(asset);
        return text;
    }

    /// <summary>The system-language code of a language index: 23 for Korean, 10 otherwise.</summary>
    public static int GetSystemLanguage(Launage _eidx) => _eidx == Launage.Korean ? Language.Korean : Language.English;

    /// <summary>Back to program start: nothing loaded.</summary>
    internal static void ResetClassState() => mTexts.Clear();
}
