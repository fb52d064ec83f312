using System.Globalization;
using System.Text;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>What is wrong with a display name.</summary>
public enum NameProblem { None, Empty, TooShort, TooLong, BadCharacter, BadSpacing }

/// <summary>
/// The display name the league and the game show, with its one rule (the league server checks
/// names with this same code): 2 to 16 letters of any script (Hangul included), digits, spaces,
/// '_', '-' and '.', no space at either end or two in a row. The player's choice is kept in the
/// settings store; a --name given at start-up wins for that session.
/// </summary>
public static class DisplayName
{
    public const int MIN = 2, MAX = 16;
    public const string PREF = "displayName";

    /// <summary>
    /// What is wrong with <paramref name="raw"/>; <paramref name="name"/>
    /// is the name as shown (composed) when nothing is.
    /// </summary>
    public static NameProblem Check(string? raw, out string name)
    {
        name = "";
        if (string.IsNullOrEmpty(raw)) return NameProblem.Empty;
        string composed;
        try { composed = raw.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { return NameProblem.BadCharacter; }
        foreach (var c in composed)
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(c);
            bool ok = cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
                    or UnicodeCategory.TitlecaseLetter or UnicodeCategory.OtherLetter
                    or UnicodeCategory.ModifierLetter or UnicodeCategory.DecimalDigitNumber
                    or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
                || c is ' ' or '_' or '-' or '.';
            if (!ok) return NameProblem.BadCharacter;
        }
        if (composed.Trim(' ').Length == 0) return NameProblem.Empty;
        if (composed[0] == ' ' || composed[^1] == ' ' || composed.Contains("  ", StringComparison.Ordinal))
            return NameProblem.BadSpacing;
        int length = new StringInfo(composed).LengthInTextElements;
        if (length < MIN) return NameProblem.TooShort;
        if (length > MAX) return NameProblem.TooLong;
        name = composed;
        return NameProblem.None;
    }

    /// <summary>The name as shown, or null when <paramref name="raw"/> breaks the rule.</summary>
    public static string? Valid(string? raw) => Check(raw, out var name) == NameProblem.None ? name : null;

    /// <summary>The text that tells the player what is wrong (0 for nothing).</summary>
    public static int ReasonText(NameProblem p) => p switch
    {
        NameProblem.Empty or NameProblem.TooShort => TextId.NameTooShort,
        NameProblem.TooLong => TextId.NameTooLong,
        NameProblem.BadCharacter => TextId.NameBadCharacter,
        NameProblem.BadSpacing => TextId.NameBadSpacing,
        _ => 0,
    };

    /// <summary>The name the player chose in the settings, when it is kept and still good.</summary>
    public static string? Stored()
    {
        if (World.Current?.Store == null) return null;
        return Valid(PlayerPrefs.GetString(PREF, ""));
    }

    /// <summary>The name this session starts with: --name, else the one chosen in the settings.</summary>
    public static string? ForSession(string? commandLine) => Valid(commandLine) ?? Stored();

    /// <summary>
    /// Keeps a good name in the settings and gives it to the game services now (the league gets
    /// it through its outbox, so a change made offline reaches it later). False when the name breaks the rule.
    /// </summary>
    public static bool Choose(string raw)
    {
        var name = Valid(raw);
        if (name == null) return false;
        PlayerPrefs.SetString(PREF, name);
        // the player's own choice now replaces a --name for the rest of the session
        GameApp.Options.PlayerName = null;
        if (PlatformServices.GameServices is OnlineGameServices online) online.Rename(name);
        Log.Info("the display name was changed in the settings");
        return true;
    }
}
