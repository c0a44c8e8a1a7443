/*
 * Compares Digits.Of with CommonEx.Persian applied to the invariant decimal text while the
 * language is fa, over zero, small, large and negative values.
 */
using System.Globalization;
using Nimbra.Helpers;
using Nimbra.Localization;
using Tiko.Gameplay;
using Tiko.Tests.Content;

namespace Tiko.Tests.Gameplay;

public class DigitsTests
{
    // Below the cache and past it: the quick path past the cache must show what shaping shows.
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(10000)]
    [InlineData(123456789)]
    [InlineData(int.MaxValue)]
    [InlineData(-12)]
    [InlineData(-50000)]
    public void A_number_in_Persian_is_what_shaping_its_digits_gives(int value)
    {
        using var scope = new ContentScope();
        LocalizationService.ResetInstance();
        try
        {
            Assert.True(LocalizationService.SetLanguage("fa"));
            Assert.Equal(CommonEx.Persian(value.ToString(CultureInfo.InvariantCulture)), Digits.Of(value));
        }
        finally
        {
            // Runs even when an assertion throws, so the language set here does not carry over
            // into the next test.
            LocalizationService.ResetInstance();
        }
    }
}
