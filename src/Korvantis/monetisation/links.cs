using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform;

namespace Korvantis;

public enum game_for { android = 0, amazon = 1 }

/// <summary>
/// The game's store and web links, kept class-wide so every menu and panel opens the same ones. The
/// last links component that ran decides them.
/// </summary>
public sealed class links : Component
{
    public const string Package = BuildSettings.PackageId;
    public const string DeveloperPage = "https://play.google.com/store/apps/developer?id=Quendor+Games";
    public const string PrivacyPage = "https://quendor-games.com/privacy-policy";

    public game_for plate_form = game_for.android;
    public string android_app_link = "https://play.google.com/store/apps/details?id=" + Package;
    public string android_more_games = DeveloperPage;
    public string ios_rate_app = "1493827160";
    public string ios_more_app = "1493827160";
    public string amazon_app_link = "amzn://apps/android?p=" + Package;
    public string amazon_more_games = "amzn://apps/android?p=" + Package + "&showAll=1";

    public static string rate_us_link { get => Shared.rate_us_link; set => Shared.rate_us_link = value; }
    public static string more_games_link { get => Shared.more_games_link; set => Shared.more_games_link = value; }
    public static string more_games_link1 { get => Shared.more_games_link1; set => Shared.more_games_link1 = value; }
    public static string privacy_link { get => Shared.privacy_link; set => Shared.privacy_link = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public string rate_us_link = "";
        public string more_games_link = "";
        public string more_games_link1 = DeveloperPage;
        public string privacy_link = PrivacyPage;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void Awake() => Apply(true);
    protected override void Start() => Apply(false);

    private void Apply(bool creating)
    {
        if (plate_form == game_for.amazon)
        {
            rate_us_link = amazon_app_link;
            more_games_link = amazon_more_games;
        }
        else
        {
            rate_us_link = android_app_link;
            more_games_link = android_more_games;
            if (creating) more_games_link1 = android_more_games;
        }
        if (Application.platform == "IPhonePlayer")
        {
            rate_us_link = "itms-apps://itunes.apple.com/app/id" + ios_rate_app;
            more_games_link = "itms-apps://itunes.apple.com/app/id" + ios_more_app;
            more_games_link1 = more_games_link;
        }
    }

    /// <summary>Hands a link to the platform's opener, as it is; the opener refuses what is not a web or store link.</summary>
    public static void Open(string url) => PlatformServices.UrlOpener.Open(url);
}

/// <summary>The buttons of a rate-us panel.</summary>
public sealed class rate_us_panel : Component
{
    public void rate_us_pressed()
    {
        links.Open(links.rate_us_link);
        gameObject.SetActive(false);
    }

    public void rate_us_ingame_pressed()
    {
        links.Open(links.rate_us_link);
        PlayerPrefs.SetInt(SavedKeys.RatePressed, 1);
        gameObject.SetActive(false);
    }

    public void close_ingame_pressed() => gameObject.SetActive(false);

    /// <summary>The main menu shows its rate-us panel on the way out; closing it ends the game.</summary>
    public void close_main_menu_pressed() => Application.Quit();
}

/// <summary>A button that asks for a rating, or advertises more games once the player has declined.</summary>
public sealed class rate_us_check : Component
{
    public Text? text;
    public Image? icon;
    public string? rate_us, more_Games;

    protected override void OnEnable()
    {
        text = GetComponentInChildren<Text>(true);
        bool mayAsk = PlayerPrefs.GetInt(SavedKeys.RateAllowed) != 0;
        string caption = mayAsk ? "RATE US" : "MORE GAMES";
        if (icon is not null) icon.sprite = mayAsk ? rate_us : more_Games;
        if (Language_Changer_Manager.Instance is { } m) caption = m.GetText(caption);
        if (text is not null) text.text = caption;
        var button = GetComponent<Button>();
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(call_listner);
    }

    public void call_listner()
    {
        if (PlayerPrefs.GetInt(SavedKeys.RateAllowed) != 0) links.Open(links.rate_us_link);
        else links.Open(links.more_games_link);
    }
}

/// <summary>Shares the game through the phone's share sheet; other platforms have none.</summary>
public sealed class Share : Component
{
    /// <summary>The native share operation, bound on Android only.</summary>
    public static Action<string, string, string>? sharePluginClass { get => Shared.sharePluginClass; set => Shared.sharePluginClass = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public Action<string, string, string>? sharePluginClass;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void Start()
    {
        if (Application.platform != "Android") return;
        sharePluginClass = PlatformServices.ShareSheet;
        Log.Info(sharePluginClass is not null ? "sharePluginClass is not null" : "sharePluginClass is null");
    }

    public void CallShare(string handline, string subject, string text)
    {
        Log.Info("share call start");
        sharePluginClass?.Invoke(handline, subject, text);
        Log.Info("share call end");
    }

    public void CallShare() => CallShare("Korvantis", "Real awesome game", "Try this game as a challenge " + links.rate_us_link);

    public void share_game()
    {
        if (Application.platform == "Android") CallShare();
    }
}
