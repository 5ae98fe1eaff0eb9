/*
 * Checks that NumberText.Of writes a number in invariant form and hands back the label's own
 * string when it already reads exactly so.
 */
using ReefBounce.Game;
using Xunit;

namespace ReefBounce.Game.Tests.Outcome;

public class NumberTextTests
{
    [Theory]
    [InlineData(5, "5", true)]
    [InlineData(120, "120", true)]
    [InlineData(-3, "-3", true)]
    [InlineData(0, "0", true)]
    [InlineData(5, "05", false)] // reads as 5, but is not how the number is written
    [InlineData(5, "+5", false)]
    [InlineData(5, "6", false)]
    [InlineData(5, "", false)]
    [InlineData(5, "x5", false)]
    public void A_label_already_showing_the_number_keeps_its_text_else_gets_the_number_written_out(int value, string current, bool kept)
    {
        var text = NumberText.Of(value, current);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        // Equal text is not enough: a kept label must get back the same string instance, not a
        // copy.
        Assert.Equal(kept, ReferenceEquals(text, current));
    }
}
