using Korvantis.Engine;

namespace Korvantis;

/// <summary>The top-new-games button: a random sibling game from the interstitial list, or the more-games page.</summary>
public sealed class Top_new_games : Component
{
    public Get_Data_From_Server? server_script;

    protected override void Awake()
    {
        if (!PromoLinks.NetworkReachable) gameObject.SetActive(false);
        server_script = Get_Data_From_Server.Find();
    }

    public void open_top_new_game()
    {
        if (!IsAlive(server_script)) server_script = Get_Data_From_Server.Find();
        string? link = server_script?.get_me_random_inst_link();
        if (link is not null && LinkLists.IsSiblingGame(link)) PromoLinks.Open(link);
        else PromoLinks.Open(links.more_games_link1);
    }
}
