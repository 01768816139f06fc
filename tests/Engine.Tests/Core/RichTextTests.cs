/*
 * Checks that bold and colour tags become escape codes for a terminal and vanish otherwise, each
 * closing tag giving a full reset, while a lone less-than sign and the i tag stay as written.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class RichTextTests
{
    [Theory]
    [InlineData("<color=green><b>DATA: </b></color>Has been saved.", false, "DATA: Has been saved.")]
    [InlineData("<color=red><b>X: </b></color>y", true, "\u001b[31m\u001b[1mX: \u001b[0m\u001b[0my")]
    [InlineData("a < b and <i>kept</i>", false, "a < b and <i>kept</i>")]
    [InlineData("plain", true, "plain")]
    public void Markup_becomes_terminal_colours_or_disappears(string line, bool terminal, string expected) =>
        Assert.Equal(expected, RichText.ForConsole(line, terminal));
}
