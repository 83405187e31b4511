/*
 * Fills in-memory slots with promotion links, names and pictures, and saves the player's country.
 * Awake builds the addresses, sizes the slot arrays and then starts six coroutines, so no download
 * can write to an array that does not exist yet. Each coroutine passes through Request, waits for
 * the answer, calls Done, and either logs the error or stores the result. Readers such as
 * get_inst_link may run before an answer has come, and then get null. The picture numbers and
 * arrival counters are class-wide, while the arrays belong to the component.
 */
using System.Collections;
using Korvantis.Engine;
using Korvantis.Platform;
using Korvantis.Platform.Web;

namespace Korvantis;

/// <summary>
/// The cross-promotion data service on the ads object: downloads the store links, names and pictures
/// of the maker's other games from the promotion servers, and looks the player's country up once per
/// launch. Everything stays in memory; a slot whose download failed stays empty and the consumers fall
/// back to what their scenes built in.
/// </summary>
public sealed class Get_Data_From_Server : Component
{
    public const string AdsObjectTag = "ads_obj";
    public const string FallbackCountry = "Pakistan";

    /// <summary>
    /// These three choose the servers and folders. reassign_string reads them anew on each call, so
    /// a changed value takes effect at the next rebuild.
    /// </summary>
    public screen_type screen_type_is = BuildSettings.ScreenType;
    public account_type account_nature_is = BuildSettings.AccountType;
    public account account_is = BuildSettings.Account;

    /// <summary>
    /// Awake sizes the arrays from these totals once; raising one later does not add slots.
    /// </summary>
    public int how_many_inst_games_have_to_fetch = 4;
    public int total_inst_ads = 8;
    public int total_native_ads = 5;
    /// <summary>
    /// Number of interstitial link slots filled so far, and so also the index of the last one
    /// filled.
    /// </summary>
    public int dummy_inst_var;

    public string inst_images_account_string = "";
    public string inst_links_account_string = "";
    public string native_images_account_string = "";
    public string native_links_account_string = "";
    public string? account_name_is;

    /// <summary>
    /// Slots count from 1 to match the numbered pictures on the server. The downloads leave slot 0
    /// empty, which is why Awake allocates one element more than the total.
    /// </summary>
    public string?[] inst_links = [];
    public Texture2D?[] Inst_images = [];
    public string?[] top_new_games_links = [];
    public string?[] native_links = [];
    public string?[] native_names = [];
    public Texture2D?[] native_images = [];

    public static int inst_random_no { get => Shared.inst_random_no; set => Shared.inst_random_no = value; }
    public static int inst_counter { get => Shared.inst_counter; set => Shared.inst_counter = value; }
    public static int native_random_no { get => Shared.native_random_no; set => Shared.native_random_no = value; }
    public static int native_counter { get => Shared.native_counter; set => Shared.native_counter = value; }

    // the class-wide counters: 0 when a world starts
    private sealed class ClassValues
    {
        public int inst_random_no, inst_counter, native_random_no, native_counter;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    /// <summary>
    /// Holds each request from Request until Done, so that AbortPending can reach those still under
    /// way.
    /// </summary>
    private readonly List<WebRequest> _pending = new();

    /// <summary>Downloads asked for and not answered yet.</summary>
    public int PendingRequests => _pending.Count;

    /// <summary>The service on the ads object, or null when there is none.</summary>
    public static Get_Data_From_Server? Find() => GameObject.FindWithTag(AdsObjectTag)?.GetComponent<Get_Data_From_Server>();

    protected override void Awake()
    {
        gameObject.tag = AdsObjectTag;
        // Must come before the picture numbers are appended below, because it supplies the folder
        // addresses they are added to.
        reassign_string();
        DontDestroyOnLoad(gameObject);

        inst_links = new string?[how_many_inst_games_have_to_fetch + 1];
        Inst_images = new Texture2D?[how_many_inst_games_have_to_fetch + 1];
        top_new_games_links = new string?[total_inst_ads + 1];
        native_links = new string?[total_native_ads + 1];
        native_names = new string?[total_native_ads + 1];
        native_images = new Texture2D?[total_native_ads + 1];

        StartCoroutine(LookUpCountry());
        StartCoroutine(FetchNativeLinks());
        StartCoroutine(FetchTopNewGames());

        // Starts at a random number from 1 to total_inst_ads, so launches differ in which games
        // they show first. FetchInstLinks starts its reading at the same number, which lines link
        // slot 1 up with this first picture.
        inst_random_no = Rng.Range(1, total_inst_ads + 1);
        inst_images_account_string += inst_random_no + ".jpg";
        StartCoroutine(FetchInstLinks());
        StartCoroutine(DownloadInstPicture(inst_images_account_string));

        // Native pictures start at 1 and run in order, since slot n has to match link n and name n
        // of the native list.
        native_random_no = 1;
        native_images_account_string += native_random_no + ".jpg";
        StartCoroutine(NativePictureChain());
    }

    // Pending answers are abandoned with the object.
    protected override void OnDisable() => AbortPending();
    protected override void OnDestroy() => AbortPending();

    public string? get_inst_link(int temp) => temp >= 0 && temp < inst_links.Length ? inst_links[temp] : null;

    public Texture2D? get_inst_image(int temp) => temp >= 0 && temp < Inst_images.Length ? Inst_images[temp] : null;

    /// <summary>A random one of the top-new-games links (null when that slot was not filled).</summary>
    public string? get_me_random_inst_link()
    {
        // Slot 0 is never drawn, so an array shorter than 2 has nothing to offer; that is also the
        // state before Awake.
        if (top_new_games_links.Length < 2) return null;
        return top_new_games_links[Rng.Range(1, top_new_games_links.Length)];
    }

    /// <summary>
    /// Copies the downloaded native games (picture, link, name) into a consumer's slots 1 to 5: only
    /// slots with a picture, and never a link to this very game, so the built-in entry stays there.
    /// </summary>
    public void CopyNativeGames(Texture2D?[] images, string?[] links, string?[] names)
    {
        // Stops at the shortest of the arrays, so a consumer may pass fewer than five slots.
        for (int i = 1; i <= total_native_ads && i < native_images.Length && i < images.Length && i < links.Length && i < names.Length; i++)
        {
            if (native_images[i] is not { } picture || !LinkLists.IsSiblingGame(native_links[i])) continue;
            images[i] = picture;
            links[i] = native_links[i];
            names[i] = native_names[i];
        }
    }

    /// <summary>Fetches one more interstitial picture, continuing after the last number, until four have arrived.</summary>
    public void check_more_inst_images()
    {
        // Rebuilds the bare folder address first; without this the new number would be added to
        // the previous file name, as in "3.jpg4.jpg".
        reassign_string();
        if (inst_counter >= how_many_inst_games_have_to_fetch) return;
        // Wraps round after the last picture: with 8 in total, 7 is followed by 8, and 8 is set to
        // 0 and then raised to 1.
        if (inst_random_no >= total_inst_ads) inst_random_no = 0;
        inst_random_no++;
        inst_images_account_string += inst_random_no + ".jpg";
        StartCoroutine(DownloadInstPicture(inst_images_account_string));
    }

    /// <summary>Recomputes the four addresses and the account code from the settings.</summary>
    public void reassign_string()
    {
        string? server = account_nature_is switch
        {
            account_type.local_account => BuildSettings.RegionalPromoServer,
            account_type.global_account => BuildSettings.GlobalPromoServer,
            _ => null,
        };
        string? folder = screen_type_is switch
        {
            screen_type.landscape => "/inst/",
            screen_type.potrait => "/potrait/inst/",
            _ => null,
        };
        // Both parts must be known. For a setting outside the cases above, the interstitial
        // addresses keep their earlier values.
        if (server is not null && folder is not null)
        {
            inst_images_account_string = server + folder;
            inst_links_account_string = server + folder + "inst_links.html";
        }
        // The account's number is the index into AccountCodes; one outside the table leaves the
        // native addresses and the name unchanged.
        int n = (int)account_is;
        if (n >= 0 && n < BuildSettings.AccountCodes.Length)
        {
            string code = BuildSettings.AccountCodes[n];
            native_images_account_string = BuildSettings.ServerOf(n) + "/" + code + "/native/";
            native_links_account_string = native_images_account_string + "native_links_" + code + ".html";
            account_name_is = code;
        }
    }

    private WebRequest Request(string url, bool picture)
    {
        var web = PlatformServices.WebRequests;
        var request = picture ? web.GetTexture(url) : web.GetText(url);
        _pending.Add(request);
        return request;
    }

    /// <summary>
    /// Harmless for a request AbortPending has already cleared, as removing a missing list item
    /// does nothing.
    /// </summary>
    private void Done(WebRequest request) => _pending.Remove(request);

    /// <summary>
    /// Clearing the list makes a second call do nothing, so OnDisable followed by OnDestroy aborts
    /// each request once.
    /// </summary>
    private void AbortPending()
    {
        foreach (var r in _pending) r.Abort();
        _pending.Clear();
    }

    private static void LogFailure(string what, WebRequest r) => Log.Info(what + " " + r.url + ": " + r.error);

    private IEnumerator LookUpCountry()
    {
        var r = Request(BuildSettings.GeoIpServer + "/json/", false);
        yield return r;
        Done(r);
        if (r.error is not null)
        {
            LogFailure("country lookup", r);
            // A failed lookup overwrites a country saved earlier, whereas an answer too short to
            // read keeps it. can_enable compares the saved value with this same constant when it
            // decides what to hide.
            PlayerPrefs.SetString(SavedKeys.WhichCountry, FallbackCountry);
            yield break;
        }
        if (LinkLists.CountryOf(r.text!) is { } country) PlayerPrefs.SetString(SavedKeys.WhichCountry, country);
        else Log.Info("country lookup: the answer is too short to name a country; the saved one stays");
    }

    private IEnumerator FetchInstLinks()
    {
        var r = Request(inst_links_account_string, false);
        yield return r;
        Done(r);
        if (r.error is not null) { LogFailure("interstitial link list", r); yield break; }
        var entries = LinkLists.Entries(r.text!);
        // List entries count from 0 and picture numbers from 1. With number 7, 8 ads and 4 to
        // fetch, entries 6, 7, 0 and 1 go to slots 1 to 4.
        int position = inst_random_no - 1;
        while (dummy_inst_var < how_many_inst_games_have_to_fetch)
        {
            if (position >= total_inst_ads) position = 0;
            // A list shorter than total_inst_ads ends the filling here, and the remaining slots
            // stay null.
            if (position >= entries.Length) break;
            dummy_inst_var++;
            inst_links[dummy_inst_var] = entries[position];
            position++;
        }
    }

    private IEnumerator FetchTopNewGames()
    {
        // Reads the same address as FetchInstLinks but splits at commas only and keeps list order,
        // so slot 1 is the first entry whatever the random start was.
        var r = Request(inst_links_account_string, false);
        yield return r;
        Done(r);
        if (r.error is not null) { LogFailure("top new games list", r); yield break; }
        var entries = LinkLists.CommaEntries(r.text!);
        for (int i = 0; i < entries.Length && i + 1 < top_new_games_links.Length; i++) top_new_games_links[i + 1] = entries[i];
    }

    private IEnumerator FetchNativeLinks()
    {
        var r = Request(native_links_account_string, false);
        yield return r;
        Done(r);
        if (r.error is not null) { LogFailure("native link list", r); yield break; }
        var entries = LinkLists.Entries(r.text!);
        // The list holds all links first and then all names. With 5 ads, slot 2 takes its link
        // from entry 1 and its name from entry 6.
        for (int i = 0; i < total_native_ads && i < entries.Length; i++) native_links[i + 1] = entries[i];
        // names follow the links; a list shorter than the links has none
        for (int i = 0; i < total_native_ads && total_native_ads + i < entries.Length; i++) native_names[i + 1] = entries[total_native_ads + i];
    }

    private IEnumerator DownloadInstPicture(string url)
    {
        var r = Request(url, true);
        yield return r;
        Done(r);
        if (r.error is not null) { LogFailure("interstitial picture", r); yield break; }
        // Only a picture that arrived is counted, so its slot follows the order of arrival and not
        // the number in its address.
        inst_counter++;
        if (inst_counter < Inst_images.Length) Inst_images[inst_counter] = r.texture;
        else Log.Dev("interstitial picture " + url + " arrived with every slot taken; dropped");
    }

    private IEnumerator NativePictureChain()
    {
        while (true)
        {
            var r = Request(native_images_account_string, true);
            yield return r;
            Done(r);
            if (r.error is not null) LogFailure("native picture", r);
            else
            {
                // The slot is the picture's own number, so a failed download leaves a gap instead
                // of moving later pictures down.
                native_images[native_random_no] = r.texture;
                native_counter++;
            }
            if (native_random_no >= total_native_ads) yield break;
            // Drops the old file name before the next number is added. It also resets the
            // interstitial address, which does not disturb a running DownloadInstPicture because
            // that was given its address as an argument.
            reassign_string();
            native_random_no++;
            native_images_account_string += native_random_no + ".jpg";
        }
    }
}
