/*
 * Tests the picker that offers keywords for one slot of the board. SetItemsData takes the slot and
 * the keyword ids and fills the rows; a tap marks a row and puts its keyword in m_SelectKeyId,
 * which is 0 while nothing is marked; OK broadcasts the choice and closes the picker. The board is
 * not shown here, so the tests listen to OnRelationKeyConfirm themselves and gather the records in
 * _confirmed.
 */
using Velmarsh.Engine.Mathematics;
using Velmarsh.Game.Core;
using Velmarsh.Game.Deduction;
using Velmarsh.Game.Game;
using RelationType = Velmarsh.Game.Core.GlobalEnum.RelationType;

namespace Velmarsh.Game.Tests.Deduction;

public sealed class TreeInfosSelectPanelTests : IDisposable
{
    private readonly DeductionBed _bed = new();
    private readonly List<AlreadyConfirmedData> _confirmed = new();

    /// <summary>
    /// The event is static and outlives the test, so Dispose takes the handler off again. Naming
    /// _confirmed.Add anew there works because delegates with the same target and method are equal.
    /// </summary>
    public TreeInfosSelectPanelTests() => EventManager.OnRelationKeyConfirm.AddEventHandler(_confirmed.Add);

    public void Dispose()
    {
        EventManager.OnRelationKeyConfirm.RemoveEventHandler(_confirmed.Add);
        _bed.Dispose();
    }

    private TreeInfosSelectPanel Open(params int[] ids) => Open(RelationType.RoleRelation, -1, 40004, ids);

    private TreeInfosSelectPanel Open(RelationType type, int roleId, int relationId, params int[] ids)
    {
        var picker = _bed.Picker;
        picker.Show();
        picker.SetItemsData(type, roleId, relationId, ids.ToList());
        _bed.Frames();
        return picker;
    }

    /// <summary>
    /// Both colours are checked, so a row that was changed only halfway counts as neither marked
    /// nor plain.
    /// </summary>
    private static bool Marked(TreeInfoItem row) => row.m_ImageBg!.Color == row.color_Red && row.m_Text!.Color == Color.White;
    private static bool Plain(TreeInfoItem row) => row.m_ImageBg!.Color == Color.White && row.m_Text!.Color == Color.Black;

    [Fact]
    public void Rows_are_made_on_demand_and_reused_and_rows_beyond_the_list_go_inactive()
    {
        var picker = Open(1, 2, 3, 4, 5);
        var firstRows = picker.m_Items.ToArray();
        picker.Hide();

        Open(6, 7, 8);

        // The same five row objects, with none added: the two spare ones stay in the list and are
        // only switched off.
        Assert.Equal(firstRows, picker.m_Items);
        Assert.Equal(new[] { true, true, true, false, false }, picker.m_Items.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal(new[] { 6, 7, 8 }.Select(DeductionBed.Keyword), picker.m_Items.Take(3).Select(r => r.m_Text!.Value));
        Assert.Equal(new[] { 0, 1, 2 }, picker.m_Items.Take(3).Select(r => r.m_Index));
        Assert.False(picker.m_InfoItem!.SceneObject.ActiveSelf); // the model is never shown
    }

    [Fact]
    public void Marking_a_row_then_another_leaves_only_the_last_marked_and_ok_confirms_its_keyword()
    {
        var picker = Open(RelationType.RoleRelation, -1, 40004, 6, 19, 11);

        // Row 1 is keyword 19 and row 0 is keyword 6, so the record must carry 6, the one marked
        // last.
        _bed.Tap(picker.m_Items[1]);
        _bed.Tap(picker.m_Items[0]);

        Assert.True(Marked(picker.m_Items[0]));
        Assert.True(Plain(picker.m_Items[1]) && Plain(picker.m_Items[2]));
        _bed.Tap(picker.m_ButtonOk!);
        var record = Assert.Single(_confirmed);
        Assert.Equal((-1, 2, 6, 40004), (record.roleId, record.retationType, record.keyWordId, record.relationId));
        Assert.False(picker.Visible);
    }

    [Fact]
    public void An_identity_slot_is_confirmed_with_its_role_and_no_relation()
    {
        var picker = Open(RelationType.keyWordOnly, 20002, -1, 22, 25);

        _bed.Tap(picker.m_Items[1]);
        _bed.Tap(picker.m_ButtonOk!);

        var record = Assert.Single(_confirmed);
        Assert.Equal((20002, 1, 25, -1), (record.roleId, record.retationType, record.keyWordId, record.relationId));
    }

    [Fact]
    public void A_marked_row_does_not_survive_into_the_next_showing()
    {
        var picker = Open(6, 19);
        _bed.Tap(picker.m_Items[1]);
        Assert.Equal(19, picker.m_SelectKeyId);
        _bed.Tap(picker.m_ButtonBack!);
        Assert.Empty(_confirmed);

        // The rows are reused, so the mark on row 1 would show on keyword 10 if it were not reset.
        Open(9, 10);

        Assert.Equal(0, picker.m_SelectKeyId);
        Assert.All(picker.m_Items.Take(2), r => Assert.True(Plain(r)));
        _bed.Tap(picker.m_ButtonOk!);
        Assert.Empty(_confirmed); // OK without a mark confirms nothing and closes
        Assert.False(picker.Visible);
    }

    [Fact]
    public void A_keyword_without_a_table_row_leaves_its_row_as_it_was()
    {
        var picker = Open(6, 19);

        picker.SetItemsData(RelationType.RoleRelation, -1, 40004, new List<int> { 99999, 11 });

        // An unknown id still takes up its position: row 0 keeps keyword 6 from the first filling,
        // and 11 goes to row 1 instead of moving up.
        Assert.Equal(DeductionBed.Keyword(6), picker.m_Items[0].m_Text!.Value);
        Assert.Equal(0, picker.m_Items[0].m_Index);
        Assert.Equal(DeductionBed.Keyword(11), picker.m_Items[1].m_Text!.Value);
    }

    [Fact]
    public void A_row_index_outside_the_list_is_ignored()
    {
        var picker = Open(6, 19, 11);
        Open(6);

        // Three rows exist but the current list has one id, so index 2 fits the rows and not the
        // list. It has to be checked against the list.
        EventManager.OnSelectTreeInfoItem.BroadCastEvent(2); // a row of the earlier, longer list

        Assert.Equal(0, picker.m_SelectKeyId);
        Assert.All(picker.m_Items, r => Assert.False(Marked(r)));
    }
}
