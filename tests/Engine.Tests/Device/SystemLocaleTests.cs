/*
 * Pins down two conversions with tables of examples: POSIX locale settings to locale names, and
 * locale names to the engine's languages.
 */
using Engine.Device;

namespace Engine.Tests.Device;

public class SystemLocaleTests
{
    /// <summary>
    /// Encoding and modifier suffixes are dropped and the underscore becomes a hyphen. \"C.UTF-8\"
    /// gives an empty name just as \"C\" does, so the suffix can't hide the plain C locale.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("pt_BR.utf8@euro", "pt-BR")]
    [InlineData("ja_JP", "ja-JP")]
    [InlineData("de", "de")]
    [InlineData("C", "")]
    [InlineData("POSIX", "")]
    [InlineData("C.UTF-8", "")]
    public void Posix_locale_settings_become_locale_names(string setting, string name) =>
        Assert.Equal(name, SystemLocale.FromPosix(setting));

    /// <summary>
    /// For Chinese, the script or region decides, and a bare \"zh\" is Simplified. Letter case and
    /// the separator don't matter. An empty name means English, while an unlisted language means
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_MO", SystemLanguage.ChineseTraditional)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("PT-br", SystemLanguage.Portuguese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void Locale_names_map_to_languages(string locale, SystemLanguage language) =>
        Assert.Equal(language, Application.FromLocale(locale));
}
