/*
 * Looks up the server script at creation, again on a push if the kept one is no longer alive, and
 * sends nothing when none is found.
 */
using Korvantis.Engine;

namespace Korvantis;

/// <summary>On the success panel: reports each won level.</summary>
public sealed class level_complete_analytics : Component
{
    public Get_Data_From_Server? server_script;

    protected override void Awake() => server_script = Get_Data_From_Server.Find();

    public void push_level_complete_data(int level_no)
    {
        if (!IsAlive(server_script)) server_script = Get_Data_From_Server.Find();
        if (server_script is null) return;
        AnalyticsEvents.Send(server_script, "_Level_Complete", "level_number", level_no);
    }
}
