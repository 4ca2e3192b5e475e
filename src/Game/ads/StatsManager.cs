using System.Globalization;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Game.Core;
using Velmarsh.Sdk.Analytics;

namespace Velmarsh.Game.Ads;

/// <summary>Reports the player's progress and ad use to the analytics service as named events.</summary>
public sealed class StatsManager : SingleDataMgr<StatsManager>
{
    /// <summary>The application key with the analytics service (deployment setting, set at boot).</summary>
    public static string APPKEY_QUOR { get; set; } = "";

    /// <summary>The distribution channel id (deployment setting, set at boot).</summary>
    public static string CHANNELID { get; set; } = "";

    /// <summary>Upload endpoint of the analytics service; empty keeps events local (deployment setting).</summary>
    public static string Endpoint { get; set; } = "";

    public enum EventID
    {
        Complete_prologue = 0,
        Complete_Chapter1 = 1,
        Complete_Chapter2 = 2,
        Complete_Chapter3 = 3,
        Complete_Chapter4 = 4,
        Complete_Chapter5 = 5,
        Complete_Chapter6 = 6,
        Complete_Chapter7 = 7,
        Complete_Chapter8 = 8,
        Complete_Chapter9 = 9,
        Complete_Chapter10 = 10,
        AD_Chapter5 = 11,
        AD_Chapter6 = 12,
        AD_Chapter7 = 13,
        AD_Chapter8 = 14,
        AD_Chapter9 = 15,
        AD_Chapter10 = 16,
        AD_addcourage = 17,
        AD_right_keywords = 18,
        AD_complete_keywords = 19,
        Explore_1_window = 20,
        Different_right = 21,
        Explore_1_male = 22,
        Case_confirmation = 23,
        Velmarsh_analyze = 24,
    }

    /// <summary>Starts the analytics client with the configured key and channel.</summary>
    public void Init()
    {
        Uri? endpoint = null;
        if (!string.IsNullOrWhiteSpace(Endpoint) && !Uri.TryCreate(Endpoint, UriKind.Absolute, out endpoint))
            Log.Error("Analytics endpoint setting is not an absolute address; events stay local.");
        Analytics.Start(new AnalyticsOptions(APPKEY_QUOR, CHANNELID) { Endpoint = endpoint });
    }

    /// <summary>Sends the event named after <paramref name="eventID"/>; a value outside the list goes as its number.</summary>
    public void Event(EventID eventID) => Analytics.SendEvent(EventName(eventID));

    public static string EventName(EventID eventID) =>
        Enum.IsDefined(eventID) ? eventID.ToString() : ((int)eventID).ToString(CultureInfo.InvariantCulture);
}
