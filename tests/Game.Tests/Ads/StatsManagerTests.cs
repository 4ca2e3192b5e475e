/*
 * Checks which names event ids get in the analytics queue and where that queue is stored. xUnit
 * creates a new instance for each case, so the constructor starts the client afresh and Dispose
 * stops it.
 */
using Velmarsh.Game.Ads;
using Velmarsh.Sdk.Analytics;

namespace Velmarsh.Game.Tests.Ads;

public class StatsManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly TempUserData _data = new();

    public StatsManagerTests()
    {
        StatsManager.APPKEY_QUOR = "0123456789abcdef01234567";
        StatsManager.CHANNELID = "tapio";
        StatsManager.Endpoint = "";
        StatsManager.Instance.Init();
    }

    public void Dispose()
    {
        // Stops first, because the client keeps its queue in a file under the _data folder.
        Analytics.Stop();
        _data.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(17, "AD_addcourage")]
    [InlineData(0, "Complete_prologue")]
    [InlineData(24, "Velmarsh_analyze")]
    [InlineData(25, "25")]
    [InlineData(-1, "-1")]
    public void Event_is_sent_by_member_name_or_by_number(int value, string expected)
    {
        StatsManager.Instance.Event((StatsManager.EventID)value);
        // 25 and -1 have no enum member, so their number becomes the name.
        Assert.Equal(expected, Assert.Single(Analytics.Current!.Queue.Peek(10)).Name);
    }

    [Fact]
    public void The_queue_lives_in_the_user_data_folder() =>
        Assert.True(File.Exists(Path.Combine(_data.Root, "Velmarsh", "analytics.db")));
}
