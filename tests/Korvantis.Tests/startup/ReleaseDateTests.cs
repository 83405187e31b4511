/*
 * Checks when the release flag turns on, given the date, the saved flag, the country and testing
 * mode. Tests replace SystemClock.UtcNow first, because read_date does its check as soon as it is
 * created. The result is read from the static dev_release and from the stored dev_rel.
 */
using Korvantis.Engine;

namespace Korvantis.Tests.Startup;

public class ReleaseDateTests
{
    private static read_date Check(GameFixture g, DateTime today)
    {
        // Has to come before AddComponent, or the check would see the previous clock.
        SystemClock.UtcNow = () => today;
        var go = new GameObject("date_checker");
        return go.AddComponent<read_date>(); // checks when created
    }

    [Theory]
    [InlineData(2016, 5, 27, false)]
    [InlineData(2016, 5, 28, true)]
    [InlineData(2017, 4, 30, true)]
    [InlineData(2015, 6, 1, false)]
    [InlineData(2016, 6, 1, true)]
    public void Release_date_28_May_2016(int y, int m, int d, bool reached)
    {
        using var g = new GameFixture();
        var checker = Check(g, new DateTime(y, m, d, 12, 0, 0, DateTimeKind.Utc));
        // April 30, 2017 has a smaller month and day than May 28 yet counts as reached, and June
        // 1, 2015 has a larger month yet does not, so the year must be compared first.
        Assert.Equal(reached, read_date.dev_release);
        Assert.Equal(reached ? 1 : 0, g.Store.GetInt("dev_rel"));
        Assert.Equal((d, m, y), (checker.date, checker.month, checker.year));
    }

    [Fact]
    public void Saved_flag_wins_without_looking_at_date_or_country()
    {
        using var g = new GameFixture();
        g.Store.SetInt("dev_rel", 1);
        g.Store.SetString("which_country", "Pakistan");
        // Both the year 2000 and the stored country would keep the flag off, so true can only come
        // from the saved value.
        Check(g, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.True(read_date.dev_release);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 1)]
    public void Country_rule_holds_the_flag_unless_ignored(bool ignore, bool expected, int devRel)
    {
        using var g = new GameFixture();
        g.Store.SetString("which_country", "Pakistan");
        preloadingscene.ignore_country = ignore;
        // 2020 is well past the release date, so the country alone decides the outcome.
        Check(g, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(expected, read_date.dev_release);
        Assert.Equal(devRel, g.Store.GetInt("dev_rel"));
    }

    [Fact]
    public void Testing_mode_moves_the_release_year_back_and_checks_again()
    {
        using var g = new GameFixture(dev: true);
        SystemClock.UtcNow = () => new DateTime(2012, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        g.Start();
        // 2012 lies before the normal release year, so the flag turns on only because the year was
        // moved back to 2010.
        Assert.Equal(2010, g.Find<read_date>().expected_year);
        Assert.True(read_date.dev_release);
    }

    [Fact]
    public void Starter_copy_keeps_its_own_flag_but_writes_the_same_key()
    {
        using var g = new GameFixture();
        SystemClock.UtcNow = () => new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        new GameObject("starter").AddComponent<read_date_starter>();
        Assert.True(read_date_starter.dev_release);
        // The two static flags are separate, but the key is shared, so a read_date created later
        // would find the value saved here.
        Assert.False(read_date.dev_release);
        Assert.Equal(1, g.Store.GetInt("dev_rel"));
    }
}
