/*
 * Fixes the exact text NumberText produces for numbers and how it parses them back. The tests are
 * tables that call one method per row and compare whole strings, so a change of digits, sign or
 * separator fails. The parsing tests check both the success flag and the out value, which must be
 * 0 on failure.
 */
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Tests.Maths;

public class NumberTextTests
{
    /// <summary>
    /// Seven digits hide float noise, so 104.99999 prints as 105. Large values lose detail too:
    /// 1234567.5 rounds to 1234568, and an eight-digit number switches to exponent form. Negative
    /// zero prints without its sign.
    /// </summary>
    public static TheoryData<float, string> Floats => new()
    {
        { 15.000001f, "15" },
        { 104.99999f, "105" },
        { 0.3f * 100f, "30" }, // 30.000002 in float
        { 37.5f, "37.5" },
        { -5f, "-5" },
        { 100f, "100" },
        { 0.1f, "0.1" },
        { -0f, "0" },
        { 1234567.5f, "1234568" },
        { 12345678f, "1.234568E+07" },
    };

    [Theory, MemberData(nameof(Floats))]
    public void Float_has_at_most_seven_significant_digits(float v, string expected) => Assert.Equal(expected, NumberText.Float(v));

    /// <summary>
    /// Two is a minimum width: 123 is not cut, and the minus sign is not counted as a digit.
    /// </summary>
    [Theory]
    [InlineData(5, "05")]
    [InlineData(0, "00")]
    [InlineData(59, "59")]
    [InlineData(123, "123")]
    [InlineData(-5, "-05")]
    public void TwoDigits_int(int v, string expected) => Assert.Equal(expected, NumberText.TwoDigits(v));

    [Theory]
    [InlineData(59.6f, "60")]
    [InlineData(7.4f, "07")]
    [InlineData(2.5f, "02")] // half to even, where the "00" pattern itself would give "03"
    [InlineData(3.5f, "04")]
    [InlineData(0.5f, "00")]
    [InlineData(-0.4f, "00")] // not "-00"
    [InlineData(12345678f, "12345678")]
    public void TwoDigits_float_rounds_half_to_even(float v, string expected) => Assert.Equal(expected, NumberText.TwoDigits(v));

    [Theory]
    [InlineData(12345, "12,345")]
    [InlineData(1500, "1,500")]
    [InlineData(999, "999")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(0, "")] // what the "#,#" pattern gives
    public void Grouped_uses_commas(int v, string expected) => Assert.Equal(expected, NumberText.Grouped(v));

    [Theory]
    [InlineData(0.3f, "30%")]
    [InlineData(0.125f, "12.5%")]
    [InlineData(1f, "100%")]
    public void Percent(float fraction, string expected) => Assert.Equal(expected, NumberText.Percent(fraction));

    /// <summary>
    /// The comma is refused and not read as a decimal or grouping mark, so "12,5" can never turn
    /// into 125.
    /// </summary>
    [Theory]
    [InlineData("12.5", true, 12.5f)]
    [InlineData("-3", true, -3f)]
    [InlineData("12,5", false, 0f)]
    [InlineData("abc", false, 0f)]
    [InlineData("", false, 0f)]
    [InlineData(null, false, 0f)]
    public void TryParseFloat_is_invariant_and_never_throws(string? text, bool ok, float expected)
    {
        Assert.Equal(ok, NumberText.TryParseFloat(text, out float v));
        Assert.Equal(expected, v);
    }

    /// <summary>
    /// Overflow and fractions count as failures; 4.5 is not rounded or cut to 4.
    /// </summary>
    [Theory]
    [InlineData("42", true, 42)]
    [InlineData("-7", true, -7)]
    [InlineData("99999999999", false, 0)]
    [InlineData("4.5", false, 0)]
    [InlineData(null, false, 0)]
    public void TryParseInt_never_throws(string? text, bool ok, int expected)
    {
        Assert.Equal(ok, NumberText.TryParseInt(text, out int v));
        Assert.Equal(expected, v);
    }
}
