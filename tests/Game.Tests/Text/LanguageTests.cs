/*
 * Checks how the system's locale becomes one of the game's language numbers, and that a first
 * start adopts it. Language has three ways in: a locale name, a .NET culture and the environment
 * variables. The tests at the end boot a game under a chosen environment and follow the number
 * into the save data and the texts.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Text;

public class LanguageTests
{
    /// <summary>
    /// Encoding and modifier suffixes make no difference, so en_GB.UTF-8@euro gives 10 like en_US.
    /// C and POSIX count as English. Chinese depends on region or script: zh_CN gives 40, zh_TW and
    /// zh-Hant-HK 41, plain zh 6. Names that match nothing give 42.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", 23)]
    [InlineData("ko", 23)]
    [InlineData("en_US", 10)]
    [InlineData("en_GB.UTF-8@euro", 10)]
    [InlineData("C", 10)]
    [InlineData("C.UTF-8", 10)]
    [InlineData("POSIX", 10)]
    [InlineData("de_DE", 15)]
    [InlineData("fr_FR.UTF-8", 14)]
    [InlineData("ja_JP.eucJP", 22)]
    [InlineData("es_ES", 34)]
    [InlineData("vi_VN", 39)]
    [InlineData("nb_NO.UTF-8", 26)]
    [InlineData("sr_RS@latin", 31)]
    [InlineData("zh_CN.UTF-8", 40)]
    [InlineData("zh_TW", 41)]
    [InlineData("zh-Hant-HK", 41)]
    [InlineData("zh", 6)]
    [InlineData("xx_YY", 42)]
    [InlineData("!!garbage", 42)]
    [InlineData("12", 42)]
    [InlineData("", 42)]
    public void Locale_names_to_language_numbers(string locale, int code)
    {
        Assert.Equal(code, Language.FromLocale(locale));
    }

    [Theory]
    [InlineData("ko-KR", 23)]
    [InlineData("en-US", 10)]
    [InlineData("pt-BR", 28)]
    [InlineData("", 42)]
    public void Cultures_to_language_numbers(string culture, int code)
    {
        Assert.Equal(code, Language.FromCulture(new System.Globalization.CultureInfo(culture)));
    }

    static readonly string[] Vars = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>
    /// Environment variables belong to the whole process, so the old values are put back even when
    /// the test throws, and tests must not run in parallel. LC_MESSAGES is cleared so that the
    /// machine's own value can't decide the result; null removes a variable.
    /// </summary>
    static void WithEnvironment(string? lcAll, string? lang, Action test)
    {
        var saved = Vars.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            Environment.SetEnvironmentVariable("LC_MESSAGES", null);
            Environment.SetEnvironmentVariable("LANG", lang);
            test();
        }
        finally
        {
            for (int i = 0; i < Vars.Length; i++) Environment.SetEnvironmentVariable(Vars[i], saved[i]);
        }
    }

    [Fact]
    public void Lc_all_overrides_lang()
    {
        WithEnvironment("ko_KR.UTF-8", "en_US.UTF-8", () => Assert.Equal(23, Language.FromEnvironment()));
        WithEnvironment(null, "de_DE.UTF-8", () => Assert.Equal(15, Language.FromEnvironment()));
        // C is a real choice of English, not an unset value, so LANG is not consulted.
        WithEnvironment("C", "ko_KR.UTF-8", () => Assert.Equal(10, Language.FromEnvironment()));
    }

    [Fact]
    public void First_start_on_a_korean_desktop_is_in_korean()
    {
        WithEnvironment(null, "ko_KR.UTF-8", () =>
        {
            // The game must be created inside the callback, while the chosen environment is still
            // in force.
            using var w = new GameFixture(new GameSetup { Scene = TestScene.None });
            Assert.Equal(23, Application.SystemLanguage);
            Assert.Equal(23, UserManager.SAVE_DATA.LanguageType);
            Assert.Equal("링윙", TextManager.GetText(TextId.GameName));
            // The choice is already written to the store, and LanguageType has to be the first
            // field of the saved JSON.
            Assert.StartsWith("{\"LanguageType\":23,", w.Store.GetString(UserManager.SAVE_KEY));
        });
    }

    [Fact]
    public void First_start_on_an_english_desktop_is_in_english()
    {
        WithEnvironment("en_US.UTF-8", null, () =>
        {
            using var w = new GameFixture(new GameSetup { Scene = TestScene.None });
            Assert.Equal(10, UserManager.SAVE_DATA.LanguageType);
            Assert.Equal("Ringwing", TextManager.GetText(TextId.GameName));
        });
    }
}
