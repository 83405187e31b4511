/*
 * Checks how promotion lists are parsed and how the data service downloads them. LinkListTests
 * covers the text handling alone, without a game. CrossPromotionDataTests mostly runs a game
 * against PromoContent's loopback server in a fixed order: change the content, start the server,
 * create the game, start it, then Settle until no request is pending. Only then are the service's
 * slots, the static counters, the saved country and the paths the server was asked for compared.
 * Slots are numbered from 1, and index 0 stays null.
 */
using Korvantis.Engine;

namespace Korvantis.Tests.Monetisation;

public class LinkListTests
{
    /// <summary>
    /// Empty pieces are dropped, and an empty text gives an empty array, not null. Only the line
    /// feed separates, so a carriage return stays on its entry. Read at commas only, ",a,,b,\n\n"
    /// keeps the two line feeds as a third entry because that piece is not empty.
    /// </summary>
    [Theory]
    [InlineData("a,b\nc", new[] { "a", "b", "c" }, new[] { "a", "b\nc" })]
    [InlineData(",a,,b,\n\n", new[] { "a", "b" }, new[] { "a", "b", "\n\n" })]
    [InlineData("a\r\nb\r\n", new[] { "a\r", "b\r" }, new[] { "a\r\nb\r\n" })]
    [InlineData("", new string[0], new string[0])]
    public void Lists_split_at_commas_and_line_feeds_and_the_top_games_reading_at_commas_only(string text, string[] entries, string[] commaEntries)
    {
        Assert.Equal(entries, LinkLists.Entries(text));
        Assert.Equal(commaEntries, LinkLists.CommaEntries(text));
    }

    /// <summary>
    /// Counted between quotes, colons and commas without empty pieces, the first answer reads {,
    /// countryCode, NL, country, Netherlands, and the fifth is the country. The answer {"a":"b"}
    /// has only four pieces and gives null.
    /// </summary>
    [Theory]
    [InlineData("{\"countryCode\":\"NL\",\"country\":\"Netherlands\",\"query\":\"1.2.3.4\"}", "Netherlands")]
    [InlineData("{\"countryCode\":\"PK\",\"country\":\"Pakistan\"}", "Pakistan")]
    [InlineData("{\"a\":\"b\"}", null)]
    [InlineData("", null)]
    public void The_country_is_the_fifth_piece_of_the_answer(string answer, string? country)
        => Assert.Equal(country, LinkLists.CountryOf(answer));

    /// <summary>
    /// The result ends at the next equals sign and not at an ampersand, so "id=a&amp;x=b" gives
    /// "a&amp;x". A doubled equals sign is skipped as an empty piece. A link without one, or no
    /// link, gives null.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.other.game", "com.other.game")]
    [InlineData("https://store.example/details?id==com.other.game", "com.other.game")]
    [InlineData("https://store.example/details?id=a&x=b", "a&x")]
    [InlineData("https://store.example/no-package", null)]
    [InlineData(null, null)]
    public void The_package_part_follows_the_first_equals_sign(string? link, string? package)
        => Assert.Equal(package, LinkLists.PackageOf(link));
}

public class CrossPromotionDataTests
{
    /// <summary>
    /// Turns a missing service into a failure with a clear message, so callers can use the result
    /// without a null check.
    /// </summary>
    private static Get_Data_From_Server Service() => Get_Data_From_Server.Find() ?? throw new Xunit.Sdk.XunitException("no data service on the ads object");

    /// <summary>
    /// Tries seeds from 0 until the first draw from 1 to 8 is the wanted picture. A number outside
    /// that range would never be found. It works only as long as Rng draws like Random and the
    /// picture is the first thing drawn after seeding.
    /// </summary>
    private static int SeedFor(int firstPicture)
    {
        for (int seed = 0; ; seed++)
            if (new Random(seed).Next(1, 9) == firstPicture) return seed;
    }

    /// <summary>
    /// The list holds five links followed by two names, so name slots 3 to 5 stay null. The widths
    /// show that the pictures were really decoded, not just requested.
    /// </summary>
    [Fact]
    public async Task A_start_fetches_the_country_the_lists_and_the_pictures_and_keeps_them_across_scene_loads()
    {
        await using var promo = new PromoContent();
        // a native list of 7 entries: five links and only two names
        File.WriteAllText(promo.Native("native_links_" + promo.Code + ".html"), "l1=p1,l2=p2\nl3=p3,l4=p4,l5=p5,Name One,Name Two\n");
        await promo.Start("--country", "DE", "Germany");
        // Declared after promo and so disposed before it: the game is gone by the time the server
        // stops and its folder is deleted.
        using var g = promo.Game();
        g.Start();
        var service = Service();
        PromoContent.Settle(g, service);

        Assert.Equal("Germany", g.Store.GetString("which_country"));
        Assert.Equal(promo.Code, service.account_name_is);
        Assert.Equal(new[] { null, "l1=p1", "l2=p2", "l3=p3", "l4=p4", "l5=p5" }, service.native_links);
        Assert.Equal(new[] { null, "Name One", "Name Two", null, null, null }, service.native_names);
        Assert.Equal(5, Get_Data_From_Server.native_counter);
        for (int k = 1; k <= 5; k++) Assert.Equal(256, service.native_images[k]!.Width);

        int first = Get_Data_From_Server.inst_random_no;
        Assert.Equal(1, Get_Data_From_Server.inst_counter);
        Assert.Equal(960, service.get_inst_image(1)!.Width);
        // Four links follow the random first one and wrap after 8. With first = 7, s = 1 to 4
        // gives 7, 8, 1, 2.
        for (int s = 1; s <= 4; s++) Assert.Equal(promo.InstLink((first + s - 2) % 8 + 1), service.get_inst_link(s));
        for (int k = 1; k <= 8; k++) Assert.Equal(promo.InstLink(k), service.top_new_games_links[k]);
        // A start loads just one interstitial picture; the others wait for check_more_inst_images.
        Assert.Null(service.get_inst_image(2));

        var asked = promo.Server.Requests;
        string native = "/" + promo.Code + "/native/";
        Assert.Contains("/json/", asked);
        // The list is requested twice in one start, and both inst_links and top_new_games_links
        // are checked against its entries.
        Assert.Equal(2, asked.Count(p => p == "/inst/inst_links.html"));
        Assert.Contains(native + "native_links_" + promo.Code + ".html", asked);
        Assert.Equal(new[] { "1.jpg", "2.jpg", "3.jpg", "4.jpg", "5.jpg" }, asked.Where(p => p.StartsWith(native) && p.EndsWith(".jpg")).Select(p => p[native.Length..]));
        Assert.Equal(new[] { "/inst/" + first + ".jpg" }, asked.Where(p => p.StartsWith("/inst/") && p.EndsWith(".jpg")));

        var adsObject = service.gameObject;
        // A scene load normally destroys the objects of the old scene. The ads object and its
        // service must be the same instances afterwards, or the downloads would be lost.
        g.World.Scenes.Load("main_menu");
        g.Host.RunFrames(3);
        Assert.Same(adsObject, GameObject.FindWithTag("ads_obj"));
        Assert.Same(service, Service());
    }

    [Fact]
    public async Task Pictures_continue_from_the_random_first_one_and_wrap_until_four_have_arrived()
    {
        await using var promo = await new PromoContent().Start();
        using var g = promo.Game();
        // Has to come before Start, which draws the first picture number.
        Rng.Seed(SeedFor(7));
        g.Start();
        var service = Service();
        PromoContent.Settle(g, service);
        Assert.Equal(7, Get_Data_From_Server.inst_random_no);
        Assert.Equal(new[] { promo.InstLink(7), promo.InstLink(8), promo.InstLink(1), promo.InstLink(2) }, service.inst_links[1..]);

        // The start brought one picture, so three of these five calls load one each and the last
        // two must request nothing. Settling after each call lets a download end before the next
        // is asked for.
        for (int call = 0; call < 5; call++)
        {
            service.check_more_inst_images();
            PromoContent.Settle(g, service);
        }
        var pictures = promo.Server.Requests.Where(p => p.StartsWith("/inst/") && p.EndsWith(".jpg")).ToArray();
        Assert.Equal(new[] { "/inst/7.jpg", "/inst/8.jpg", "/inst/1.jpg", "/inst/2.jpg" }, pictures);
        Assert.Equal(4, Get_Data_From_Server.inst_counter);
        Assert.All(service.Inst_images[1..], t => Assert.NotNull(t));
    }

    /// <summary>
    /// Picture 2 breaks off in transfer, 3 is missing, and 4 arrives but holds only its first 5000
    /// bytes. That leaves 1 and 5, hence a counter of 2 and three log lines.
    /// </summary>
    [Fact]
    public async Task Server_faults_leave_their_slots_empty_and_the_rest_still_arrives()
    {
        await using var promo = new PromoContent();
        string native = "/" + promo.Code + "/native/";
        await promo.Start("--fault", "/json/=500", "--fault", native + "2.jpg=cut", "--fault", native + "3.jpg=404",
            "--fault", "/inst/inst_links.html=500");
        File.WriteAllBytes(promo.Native("4.jpg"), File.ReadAllBytes(promo.Native("4.jpg"))[..5000]); // cut short on the server
        using var g = promo.Game();
        // A different country is saved first, to show that the fallback replaces an older value
        // and does not only fill an empty one.
        g.Store.SetString("which_country", "Germany");
        g.Start();
        var service = Service();
        PromoContent.Settle(g, service);

        Assert.Equal("Pakistan", g.Store.GetString("which_country"));
        Assert.NotNull(service.native_images[1]);
        Assert.Null(service.native_images[2]);
        Assert.Null(service.native_images[3]);
        Assert.Null(service.native_images[4]);
        Assert.NotNull(service.native_images[5]);
        Assert.Equal(2, Get_Data_From_Server.native_counter);
        Assert.All(service.inst_links, l => Assert.Null(l));
        Assert.Null(service.get_me_random_inst_link());
        Assert.Equal(3, g.World.LogHistory.Count(LogLevel.Info, "native picture"));
    }

    /// <summary>
    /// The listener is bound to port 0 to get a free port and then stopped, so nothing should be
    /// listening there and connections are refused.
    /// </summary>
    [Fact]
    public async Task Without_a_network_the_country_falls_back_and_every_picture_logs_its_error()
    {
        int closedPort;
        {
            var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            l.Start();
            closedPort = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
        }
        string url = "http://127.0.0.1:" + closedPort;
        using var g = new GameFixture(options: new GameOptions { Headless = true, PromoUrl = url, GeoIpUrl = url }, web: new Platform.Web.HttpWebRequests());
        g.Start();
        var service = Service();
        PromoContent.Settle(g, service);
        Assert.Equal("Pakistan", g.Store.GetString("which_country"));
        Assert.Equal(0, Get_Data_From_Server.inst_counter + Get_Data_From_Server.native_counter);
        // Six are the five native pictures and the one interstitial picture of a start, which are
        // requested even though their lists never came.
        Assert.Equal(6, g.World.LogHistory.Count(LogLevel.Info, "picture http://127.0.0.1"));
        await Task.CompletedTask;
    }
}
