/*
 * Pins how TickText turns ticks into text and back: plain decimal digits within ulong range are
 * accepted, and everything else tried here is refused.
 */
using Ridgeline.Game.Common;

namespace Ridgeline.Game.Tests.Common;

public class TickTextTests
{
    [Theory]
    [InlineData("0", 0UL)]
    [InlineData("638712345678901234", 638712345678901234UL)]
    [InlineData("18446744073709551615", ulong.MaxValue)]
    [InlineData("007", 7UL)]
    public void Decimal_digits_read_as_ticks(string text, ulong ticks)
    {
        Assert.True(TickText.TryParse(text, out ulong read));
        Assert.Equal(ticks, read);
        Assert.Equal(ticks, TickText.Parse(text));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" 12")]
    [InlineData("12 ")]
    [InlineData("-5")]
    [InlineData("+5")]
    [InlineData("1,000")]
    [InlineData("1.5")]
    [InlineData("12abc")]
    [InlineData("18446744073709551616")] // one past the largest
    public void Unreadable_text_reads_as_never(string? text)
    {
        Assert.False(TickText.TryParse(text, out _));
        // Parse gives 0 for bad text as well as for "0", so only TryParse can tell them apart.
        Assert.Equal(0UL, TickText.Parse(text));
    }

    [Fact]
    public void A_local_time_round_trips_through_its_text()
    {
        // 123 ms is 1,230,000 ticks, and 4,567 more make 1,234,567, so text rounded to
        // milliseconds would fail the round trip.
        var when = new DateTime(2025, 3, 9, 14, 30, 15, 123, DateTimeKind.Local).AddTicks(4567);
        string text = TickText.Format(when);

        Assert.Equal(when.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.Equal(when, TickText.ToLocalTime(TickText.Parse(text)));
        // ulong.MaxValue is beyond what a DateTime can hold, so the result must stop at the
        // largest date.
        Assert.Equal(DateTime.MaxValue.Ticks, TickText.ToLocalTime(ulong.MaxValue).Ticks);
    }
}
