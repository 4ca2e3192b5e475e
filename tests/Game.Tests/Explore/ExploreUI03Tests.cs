/*
 * Checks the spot-the-difference screen: finding spots by tap, buying one with a hint, and what
 * the count, the courage text and the fake icon then show. Most tests cut the screen to three
 * spots so that the end of the list is soon reached. The courage comes from the shared player
 * profile, so a test that depends on its amount sets it first.
 */
using Velmarsh.Game.Ads;
using Velmarsh.Game.Explore;
using Velmarsh.Game.Game;

namespace Velmarsh.Game.Tests.Explore;

public sealed class ExploreUI03Tests : IDisposable
{
    private readonly ExploreBed _bed = new("找不同_小屋", "ExploreUI03");

    public void Dispose() => _bed.Dispose();

    private ExploreUI03 Screen => _bed.Differences;
    private static PlayerInfoDataMgr Profile => PlayerInfoDataMgr.Instance;

    /// <summary>The screen narrowed to its first three spots.</summary>
    private List<ExploreDifferent> ThreeSpots()
    {
        // Replaces the list on the live screen, so the screen's own idea of "all found" becomes
        // three. Call it before finding anything.
        Screen.ExploreDifferentList = Screen.ExploreDifferentList.Take(3).ToList();
        return Screen.ExploreDifferentList;
    }

    /// <summary>
    /// Reads the passage to its end, so that the next tap lands on the screen and not on the
    /// running text.
    /// </summary>
    private void Find(ExploreDifferent spot)
    {
        _bed.Tap(spot);
        _bed.ReadOnToTheScreen();
    }

    private void Hint() => _bed.Tap("Objects/Hint");

    /// <summary>
    /// A spot is drawn only once it is found, so full alpha serves as the sign; the comparison is
    /// exact because 1 is set, not faded to.
    /// </summary>
    private static bool Shown(ExploreDifferent spot) => spot.m_Image!.Color.A == 1f;

    [Fact]
    public void A_hint_spends_one_courage_on_the_first_unfound_spot_in_list_order()
    {
        var spots = ThreeSpots();
        // The middle spot is found first so that "first unfound" means index 0. A hint that went
        // on from the last find would uncover index 2 instead.
        Find(spots[1]);
        Assert.Equal(1, Screen.DiffIndex);
        Profile.CourageValue = 2;

        Hint();

        Assert.Equal(1, Profile.CourageValue);
        Assert.True(Shown(spots[0]));
        Assert.False(spots[0].Unfound);
        Assert.False(Shown(spots[2]));
        // A hint plays the same passage as a tap on the spot itself.
        Assert.Equal(ExploreDifferent.Line, _bed.FirstLine);
        Assert.Equal(2, Screen.DiffIndex);
        Assert.False(Screen.FakeIcon!.ActiveSelf);
        Assert.Equal("1", Screen.CourageText!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_count_reaching_the_spots_shows_the_fake_icon_and_a_further_hint_only_tips(bool lastByHint)
    {
        var spots = ThreeSpots();
        Find(spots[0]);
        Find(spots[1]);
        Assert.False(Screen.FakeIcon!.ActiveSelf);

        // Either way of finding the last spot must lead to the same end state. A hint leaves its
        // passage running, hence the reading on below, which has nothing left to do after Find.
        if (lastByHint) Hint();
        else Find(spots[2]);
        _bed.ReadOnToTheScreen();

        Assert.Equal(3, Screen.DiffIndex);
        Assert.True(Screen.FakeIcon.ActiveSelf);
        // Courage is noted after the third find, since that may itself have been a paid hint; only
        // the further hint must be free.
        var courage = Profile.CourageValue;
        Hint();
        Assert.Equal(ExploreUI03.NothingLeftTip, _bed.Game.LastTip());
        Assert.Equal(courage, Profile.CourageValue);
        Assert.Equal(3, Screen.DiffIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hint_at_no_courage_offers_the_video_when_there_is_an_offer_and_changes_nothing(bool withOffer)
    {
        var spots = ThreeSpots();
        Profile.CourageValue = 0;
        // Without a panel there is no offer to open, and the hint must still pass without spending
        // or finding anything.
        if (!withOffer) Screen.adPanel = null;

        Hint();

        Assert.Equal(withOffer, _bed.Game.Get<IsPlayAdPanel>().Visible);
        Assert.Equal(0, Profile.CourageValue);
        Assert.Equal(0, Screen.DiffIndex);
        Assert.All(spots, s => Assert.True(s.Unfound));
        // The tap on the hint cleared the list, so empty means that no command ran because of it.
        Assert.Empty(_bed.Lines);
    }

    [Fact]
    public void A_courage_change_from_anywhere_shows_at_once()
    {
        Profile.ChangeCourageValue(3);
        Assert.Equal(Profile.CourageValue.ToString(System.Globalization.CultureInfo.InvariantCulture), Screen.CourageText!.Value);
    }

    [Fact]
    public void Showing_the_screen_closes_an_open_video_offer()
    {
        var offer = _bed.Game.Get<IsPlayAdPanel>();
        // The screen is hidden first so that Show is a real change from hidden to shown, with the
        // offer already open.
        Screen.SetVisibleImmediate(false);
        offer.Show();
        _bed.Game.Frames(30);
        Assert.True(offer.Visible);

        Screen.Show();

        Assert.False(offer.Visible);
    }

    [Fact]
    public void Hiding_the_screen_restarts_the_count_and_found_spots_stay_found()
    {
        var spots = ThreeSpots();
        Find(spots[0]);

        Screen.SetVisibleImmediate(false);

        // The count and the spots are separate state: hiding sets DiffIndex to 0 but leaves
        // Unfound and the image as they were.
        Assert.Equal(0, Screen.DiffIndex);
        Assert.False(spots[0].Unfound);
        Assert.True(Shown(spots[0]));
    }
}
