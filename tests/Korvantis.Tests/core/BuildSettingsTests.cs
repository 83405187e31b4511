/*
 * Checks which command-line server overrides are accepted, and that the build's constants agree
 * with the account enum and the running engine. The first test feeds one text to both server
 * options and compares the parsed addresses with the expected form, where a trailing slash is
 * dropped and null means refused.
 */
namespace Korvantis.Tests;

public class BuildSettingsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080")]
    [InlineData("https://promo.example.test/base/", "https://promo.example.test/base")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("127.0.0.1:8080", null)]
    [InlineData("http://127.0.0.1:8080/?x=1", null)]
    [InlineData("", null)]
    public void Server_overrides_take_only_web_addresses(string given, string? expected)
    {
        var o = GameOptions.Parse(["--promo-url", given, "--geoip-url", given], out var error);
        Assert.Equal(expected, o.PromoUrl);
        Assert.Equal(expected, o.GeoIpUrl);
        // A refused address must also set the error and an accepted one must leave it null, so a
        // bad option cannot vanish silently.
        Assert.Equal(expected is null, error is not null);
    }

    [Fact]
    public void Accounts_are_thirty_six_short_distinct_codes_and_the_build_identifier_is_the_store_package()
    {
        Assert.Equal(36, BuildSettings.AccountCodes.Length);
        Assert.Equal(36, Enum.GetValues<account>().Length);
        // The length check above would still pass if one code stood twice.
        Assert.Equal(36, BuildSettings.AccountCodes.Distinct().Count());
        Assert.All(BuildSettings.AccountCodes, c => Assert.Matches("^[a-z0-9]{2,7}$", c));
        Assert.StartsWith("https://", BuildSettings.RegionalPromoHost);
        Assert.StartsWith("https://", BuildSettings.GlobalPromoHost);
        Assert.StartsWith("https://", BuildSettings.GeoIpHost);

        using var game = new GameFixture();
        Assert.Equal(BuildSettings.PackageId, Korvantis.Engine.Application.identifier);
        Assert.EndsWith("id=" + BuildSettings.PackageId, new links().android_app_link);
    }
}
