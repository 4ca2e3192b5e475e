/*
 * Covers the details screen, where SetRoleInfo takes a role's table row and fills in the name, the
 * description and the portrait. Open shows the screen and then sets the role, on the same panel
 * each time within a test. What the previous role left is therefore still there when the next one
 * is set, and the portrait cases and the missing row depend on that.
 */
using Velmarsh.Game.Core;
using Velmarsh.Game.Deduction;

namespace Velmarsh.Game.Tests.Deduction;

public sealed class RoleInfoPanelTests : IDisposable
{
    private readonly DeductionBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private RoleInfoPanel Open(int roleId)
    {
        var details = _bed.Details;
        details.Show();
        details.SetRoleInfo(roleId);
        return details;
    }

    // The portrait each role shows: an entry of the template's list, none (20003), or hidden (20006).
    [Theory]
    [InlineData(20001, 0)]
    [InlineData(20002, 1)]
    [InlineData(20004, 2)]
    [InlineData(20005, 3)]
    [InlineData(20007, 4)]
    [InlineData(20008, 5)]
    [InlineData(20003, -1)]
    [InlineData(20006, -2)]
    public void A_role_shows_its_vertical_name_its_description_and_its_portrait(int roleId, int portrait)
    {
        // Role 20001 is set first so that a known picture is in place: the -1 case must clear it,
        // while -2 must only hide it.
        var details = Open(20001);
        var firstPicture = details.m_RoleImg!.Sprite;

        Open(roleId);

        var row = Velmarsh.Game.Content.TableManager.Instance!.GetTableById<Velmarsh.Game.Content.RoleTable>(roleId)!;
        Assert.Equal("  " + row.View, details.m_TextContent!.Value);
        Assert.Equal(Tools.GetCrowText(row.Name, 3), details.m_TextName!.Value);
        Assert.Equal(portrait != -2, details.m_RoleImg.SceneObject.ActiveSelf);
        if (portrait >= 0) Assert.Same(details.m_RoleImgList[portrait], details.m_RoleImg.Sprite);
        if (portrait == -1) Assert.Null(details.m_RoleImg.Sprite);
        if (portrait == -2) Assert.Same(firstPicture, details.m_RoleImg.Sprite); // hidden, keeping its picture
    }

    [Fact]
    public void The_template_lists_six_different_portraits()
    {
        var list = _bed.Details.m_RoleImgList;
        // The portrait numbers used for the roles are positions in this list, so its order matters
        // as much as its length.
        Assert.Equal(6, list.Count);
        Assert.Equal(6, list.Distinct().Count());
        Assert.DoesNotContain(null, list);
    }

    [Fact]
    public void A_role_without_a_table_row_leaves_the_details_as_they_were()
    {
        var details = Open(20002);
        var before = (details.m_TextName!.Value, details.m_TextContent!.Value, details.m_RoleImg!.Sprite);

        // 29999 has no row, so the name, text and picture of 20002 must all stay.
        details.SetRoleInfo(29999);

        Assert.Equal(before, (details.m_TextName.Value, details.m_TextContent.Value, details.m_RoleImg.Sprite));
    }

    [Fact]
    public void A_tap_on_the_background_closes_the_details()
    {
        var details = Open(20002);

        _bed.Tap(details.m_CloseBg!);

        Assert.False(details.Visible);
        Assert.Equal(0, DeductionBed.ClickListeners(details.m_CloseBg!));
    }
}
