using Korvantis.Engine;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>How the game's components report: an event named after the publisher account, with one named whole number.</summary>
internal static class AnalyticsEvents
{
    /// <summary>Sends <paramref name="service"/>'s account code + <paramref name="name"/> with one value (an empty prefix without an account).</summary>
    public static void Send(Get_Data_From_Server? service, string name, string valueName, int value)
    {
        string prefix = service?.account_name_is ?? "";
        PlatformServices.Analytics.CustomEvent(prefix + name, new Dictionary<string, int> { [valueName] = value });
    }

    /// <summary>The data service on the ads object, with a log line when it is missing.</summary>
    public static Get_Data_From_Server? Lookup(string who)
    {
        var service = Get_Data_From_Server.Find();
        if (service is null) Log.Dev(who + ": no data service on the ads object; events go out without an account prefix");
        return service;
    }
}
