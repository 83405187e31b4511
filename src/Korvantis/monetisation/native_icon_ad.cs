/*
 * Each enabling copies the game data in and starts an endless coroutine that draws a random slot,
 * fills icon and name from it, and waits. The draw is kept in rand, which open_link reads, so a
 * tap opens the game last drawn. Being enabled offline switches the object off instead.
 */
using System.Collections;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>An icon and name cycling through five sibling games every 3 seconds; a tap opens the one shown.</summary>
public sealed class native_icon_ad : Component
{
    public const int Games = 5;

    public RawImage? icon;
    public Text? game_name;
    public Texture2D?[] game_images = new Texture2D?[Games + 1];
    public string?[] game_names = new string?[Games + 1];
    public string?[] games_links = new string?[Games + 1];
    public int rand;
    public Get_Data_From_Server? server_script;

    private WaitForSeconds? _wait;

    protected override void Awake() => server_script = Get_Data_From_Server.Find();

    protected override void OnEnable()
    {
        if (!PromoLinks.NetworkReachable)
        {
            gameObject.SetActive(false);
            return;
        }
        server_script = Get_Data_From_Server.Find();
        // The arrays are filled before the coroutine starts, so its first draw already finds the
        // copied games.
        server_script?.CopyNativeGames(game_images, games_links, game_names);
        StartCoroutine(assign_random_game());
    }

    // the rotation stops with the object (the engine ends an inactive object's routines)
    public IEnumerator assign_random_game()
    {
        _wait ??= new WaitForSeconds(3f);
        while (true)
        {
            rand = Rng.Range(1, Games + 1);
            // Both targets are needed for anything to be drawn, yet rand moves on without them and
            // open_link follows it.
            if (icon is not null && game_name is not null)
            {
                icon.texture = PromoLinks.Slot(game_images, rand);
                game_name.text = PromoLinks.Slot(game_names, rand) ?? "";
            }
            else Log.Dev("error: Icon or game name " + gameObject.name + " is not assigned");
            yield return _wait;
        }
    }

    public void open_link() => PromoLinks.Open(PromoLinks.Slot(games_links, rand));

    public void open_sponsored_link() => PromoLinks.Open(BuildSettings.AdPrivacyPolicy);
}
