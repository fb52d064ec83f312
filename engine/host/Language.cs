using System.Globalization;

namespace Ringwing.Engine;

/// <summary>Maps the user's locale to the platform's language numbering.</summary>
public static class Language
{
    public const int English = 10;
    public const int Korean = 23;
    public const int Unknown = 42;
    public const int Chinese = 6;
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;

    // the platform's numbering of system languages, in its order
    private static readonly string[] Codes =
    {
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl",
        "en", "et", "fo", "fi", "fr", "de", "el", "he", "hu", "is",
        "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro",
        "ru", "sh", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
    };

    /// <summary>
    /// The number for a language or locale name ("ko", "en-US", "ko_KR.UTF-8", "zh_TW", "sr@latin" …),
    /// 42 when not known. Chinese gives the simplified or traditional number when the region or
    /// script says which.
    /// </summary>
    public static int FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return Unknown;
        var c = code.Trim().ToLowerInvariant();
        int end = c.IndexOfAny(new[] { '.', '@' });
        if (end >= 0) c = c[..end];
        var parts = c.Split('-', '_');
        var lang = parts[0];
        if (lang.Length < 2 || lang.Length > 3) return Unknown;
        foreach (char ch in lang) if (ch < 'a' || ch > 'z') return Unknown;
        switch (lang)
        {
            case "nb": case "nn": case "nob": case "nno": lang = "no"; break;
            case "iw": lang = "he"; break;
            case "in": lang = "id"; break;
            case "sr": case "hr": case "bs": lang = "sh"; break;
            case "zh":
                for (int i = 1; i < parts.Length; i++)
                {
                    switch (parts[i])
                    {
                        case "hans": case "cn": case "sg": return ChineseSimplified;
                        case "hant": case "tw": case "hk": case "mo": return ChineseTraditional;
                    }
                }
                return Chinese;
        }
        int n = Array.IndexOf(Codes, lang);
        return n >= 0 ? n : Unknown;
    }

    /// <summary>
    /// The number for a POSIX locale value as found in LC_ALL, LC_MESSAGES or LANG: "C" and "POSIX"
    /// (with or without an encoding) are English, anything else as <see cref="FromCode"/>.
    /// </summary>
    public static int FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return Unknown;
        var s = locale.Trim();
        int dot = s.IndexOf('.');
        var head = dot >= 0 ? s[..dot] : s;
        if (head == "C" || head == "POSIX") return English;
        return FromCode(s);
    }

    /// <summary>From LC_ALL, LC_MESSAGES or LANG where set (Unix), else the UI culture.</summary>
    public static int FromEnvironment()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(s)) continue;
            return FromLocale(s);
        }
        return FromCulture(CultureInfo.CurrentUICulture);
    }

    /// <summary>The number for a .NET culture; the invariant culture is unknown (42).</summary>
    public static int FromCulture(CultureInfo culture)
    {
        if (string.IsNullOrEmpty(culture.Name)) return Unknown;
        return FromCode(culture.Name);
    }
}
