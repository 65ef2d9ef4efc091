/*
 * Checks the helpers that colour log text and complete bundle names, including empty and null
 * input, which comes back unchanged.
 */
namespace Shell.Tests.Assets;

public class CUtilTests
{
    [Theory]
    [InlineData("a.dat", "CD0000", "<color=#CD0000>a.dat</color>")]
    [InlineData("", "CD0000", "")]
    [InlineData(null, "CD0000", null)]
    [InlineData("a.dat", "", "a.dat")]
    [InlineData("a.dat", null, "a.dat")]
    public void Rich_wraps_a_message_in_a_colour_tag_unless_either_is_empty(string? msg, string? color, string? expected) =>
        Assert.Equal(expected, CUtil.Rich(msg, color));

    /// <summary>
    /// The ending is compared with case, so a.DAT does not count as complete and becomes a.DAT.dat.
    /// </summary>
    [Theory]
    [InlineData("ui/main", "ui/main.dat")]
    [InlineData("a.dat", "a.dat")]
    [InlineData("a.DAT", "a.DAT.dat")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void GetABName_appends_dat_when_it_is_missing(string? name, string? expected) =>
        Assert.Equal(expected, CUtil.GetABName(name));
}
