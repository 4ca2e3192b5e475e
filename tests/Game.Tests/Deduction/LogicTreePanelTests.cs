/*
 * Drives the deduction board from taps to stored records. A tap on a slot opens the picker with
 * the candidates the player holds, OK there broadcasts an AlreadyConfirmedData, and the visible
 * board stores it in the profile and writes the keyword into the slot's text. Tests fill the
 * profile before ShowBoard, because the board is drawn from it on showing. Records are compared as
 * role, type, keyword and relation: a line has role -1 and type 2, an identity slot has type 1 and
 * relation -1.
 */
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Deduction;
using Velmarsh.Game.Game;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Tests.Deduction;

public sealed class LogicTreePanelTests : IDisposable
{
    private readonly DeductionBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The theories name board fields as strings, because attribute arguments cannot refer to a
    /// field of an object. A renamed field therefore breaks them at run time and not at compile
    /// time, and GetField without flags finds public fields only.
    /// </summary>
    private static UIButton Button(LogicTreePanel b, string field) => (UIButton)typeof(LogicTreePanel).GetField(field)!.GetValue(b)!;
    private static Text Text(LogicTreePanel b, string field) => (Text)typeof(LogicTreePanel).GetField(field)!.GetValue(b)!;

    /// <summary>
    /// The keyword texts of the board, without the name texts. Tests look at the whole set, so a
    /// keyword written into the wrong slot is caught as well; a new slot has to be added here to be
    /// covered.
    /// </summary>
    private static IEnumerable<Text> SlotTexts(LogicTreePanel b) => new[]
    {
        b.m_TextChileibenKeyWord, b.m_TextNangongKeyWord, b.m_TextNpcKeyWord, b.m_TextLiuToYnag, b.m_TextYangToLiu,
        b.m_TextLiuYang, b.m_TextNpcToLiu, b.m_TextLiruozhaoToLiu, b.m_TextChenqianToYang,
    }.Select(t => t!);

    /// <summary>
    /// Needs the picker open. The row is a position in the picker, counted from 0 in the order
    /// shown, not a keyword id.
    /// </summary>
    private void ConfirmRow(int row)
    {
        _bed.Tap(_bed.Picker.m_Items[row]);
        _bed.Tap(_bed.Picker.m_ButtonOk!);
    }

    [Fact]
    public void A_new_profile_shows_no_role_no_line_and_no_name()
    {
        var board = _bed.ShowBoard();

        foreach (var marker in new[] { board.m_LiuObj, board.m_YangObj, board.m_Npc1Obj, board.m_Npc2Obj, board.m_LiruozhaoObj, board.m_ChenqianObj, board.m_ChileibenObj, board.m_NangongObj })
            Assert.False(marker!.ActiveSelf, marker.Name);
        foreach (var line in new[] { board.m_ButtonLiuToYang, board.m_ButtonYangToLiu, board.m_ButtonYangLiu, board.m_ButtonNpcToLiu, board.m_ButtonLiruozhaoToLiu, board.m_ButtonChenToYang, board.m_ButtonNpcKey })
            Assert.False(line!.SceneObject.ActiveSelf, line.SceneObject.Name);
        Assert.All(new[] { board.m_TextLiuName, board.m_TextYangName, board.m_TextWoman1Name, board.m_TextWoman2Name, board.m_TextLiruozhaoName, board.m_TextChenqianName, board.m_TextChileibenName, board.m_TextNangongName },
            t => Assert.Equal("", t!.Value));
        Assert.False(board.m_ButtonOk!.SceneObject.ActiveSelf);
        Assert.False(board.m_ButtonRestart!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Unlocked_roles_show_with_their_table_names_and_unlocked_lines_show()
    {
        // 40004 is the line from Liu to Yang and 40005 the one back. Only 40004 is unlocked, so
        // the line back stays hidden although both people are there.
        _bed.With(roles: new[] { 20005, 20006, 20003 }, relations: new[] { 40004 });
        var board = _bed.ShowBoard();

        Assert.True(board.m_LiuObj!.ActiveSelf);
        Assert.True(board.m_YangObj!.ActiveSelf);
        Assert.False(board.m_Npc1Obj!.ActiveSelf);
        Assert.False(board.m_Npc2Obj!.ActiveSelf); // the spare marker never shows
        Assert.Equal("刘墨然", board.m_TextLiuName!.Value);
        Assert.Equal("周伯文", board.m_TextYangName!.Value);
        Assert.Equal("", board.m_TextWoman1Name!.Value);
        Assert.True(board.m_ButtonLiuToYang!.SceneObject.ActiveSelf);
        Assert.False(board.m_ButtonYangToLiu!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_line_whose_candidates_are_not_held_shows_the_tip_and_opens_no_picker()
    {
        _bed.With(relations: new[] { 40001 }, keywords: new[] { 1, 2 }); // 40001 takes 13, 20, 9
        var board = _bed.ShowBoard();

        _bed.Tap(board.m_ButtonNpcToLiu!);

        Assert.Equal("还未获得关键字", _bed.LastTip());
        Assert.False(_bed.Picker.Visible);
    }

    [Fact]
    public void The_picker_offers_the_held_candidates_in_the_order_of_the_table()
    {
        // 40001's candidates are [13, 20, 9]; the player holds 9 and 20 (in that order).
        _bed.With(relations: new[] { 40001 }, keywords: new[] { 9, 20 });
        var board = _bed.ShowBoard();

        _bed.Tap(board.m_ButtonNpcToLiu!);

        Assert.True(_bed.Picker.Visible);
        Assert.Equal(new[] { 20, 9 }, _bed.Picker.m_ItemIdList);
        Assert.Equal(new[] { DeductionBed.Keyword(20), DeductionBed.Keyword(9) }, _bed.Picker.m_Items.Take(2).Select(i => i.m_Text!.Value));
    }

    [Fact]
    public void Confirming_twice_on_one_line_shows_the_latest_keyword_keeps_both_records_and_survives_showing_again()
    {
        _bed.With(relations: new[] { 40001 }, keywords: new[] { 9, 20 });
        var board = _bed.ShowBoard();

        _bed.Tap(board.m_ButtonNpcToLiu!);
        // Of the candidates [13, 20, 9] the player holds two, so row 0 is keyword 20 and row 1 is
        // keyword 9. The second confirmation is added after the first, and the slot shows the last
        // record on its line.
        ConfirmRow(0);
        _bed.Tap(board.m_ButtonNpcToLiu!);
        ConfirmRow(1);

        Assert.Equal(DeductionBed.Keyword(9), board.m_TextNpcToLiu!.Value);
        Assert.Equal(new[] { (-1, 2, 20, 40001), (-1, 2, 9, 40001) },
            _bed.Info.alreadyConfirmedDatas.Select(d => (d.roleId, d.retationType, d.keyWordId, d.relationId)));
        // Showing the board again redraws the slot from the two records; it must pick the later
        // one again and add no third.
        board.Hide();
        _bed.ShowBoard();
        Assert.Equal(DeductionBed.Keyword(9), board.m_TextNpcToLiu.Value);
        Assert.Equal(2, _bed.Info.alreadyConfirmedDatas.Count);
    }

    // Every slot of the board: the button, the slot text, and the record a confirmation makes.
    [Theory]
    [InlineData("m_ButtonNpcToLiu", "m_TextNpcToLiu", -1, 2, 40001)]
    [InlineData("m_ButtonLiruozhaoToLiu", "m_TextLiruozhaoToLiu", -1, 2, 40002)]
    [InlineData("m_ButtonChenToYang", "m_TextChenqianToYang", -1, 2, 40003)]
    [InlineData("m_ButtonLiuToYang", "m_TextLiuToYnag", -1, 2, 40004)]
    [InlineData("m_ButtonYangToLiu", "m_TextYangToLiu", -1, 2, 40005)]
    [InlineData("m_ButtonYangLiu", "m_TextLiuYang", -1, 2, 40006)]
    [InlineData("m_ButtonChileiKey", "m_TextChileibenKeyWord", 20001, 1, -1)]
    [InlineData("m_ButtonNanGongKey", "m_TextNangongKeyWord", 20002, 1, -1)]
    public void A_slot_offers_its_own_candidates_and_shows_what_is_confirmed_on_it(string button, string slotText, int roleId, int type, int relationId)
    {
        var tables = Velmarsh.Game.Content.TableManager.Instance!;
        // A relation id of -1 marks an identity slot, whose candidates come from the role's row
        // and not from a relation's row.
        var candidates = relationId > 0 ? tables.GetTableById<Velmarsh.Game.Content.RoleRelationTable>(relationId)!.RelationId : tables.GetTableById<Velmarsh.Game.Content.RoleTable>(roleId)!.IdentityId;
        // All candidates are handed out, so row 0 of the picker is candidates[0]. All six lines
        // are unlocked because a hidden line cannot be tapped.
        _bed.With(relations: new[] { 40001, 40002, 40003, 40004, 40005, 40006 }, keywords: candidates);
        var board = _bed.ShowBoard();

        _bed.Tap(Button(board, button));
        ConfirmRow(0);

        var record = Assert.Single(_bed.Info.alreadyConfirmedDatas);
        Assert.Equal((roleId, type, candidates[0], relationId), (record.roleId, record.retationType, record.keyWordId, record.relationId));
        Assert.Equal(DeductionBed.Keyword(candidates[0]), Text(board, slotText).Value);
        // One filled text in the whole set shows that the confirmation did not spill into another
        // slot.
        Assert.Single(SlotTexts(board), t => t.Value != "");
    }

    // The story's casting must agree with the board: unlocking the people of a relation shows its
    // line and the two photos that line is drawn between, and nothing else.
    [Theory]
    [InlineData(40001, "m_ButtonNpcToLiu", "m_Npc1Obj", "m_LiuObj")]
    [InlineData(40002, "m_ButtonLiruozhaoToLiu", "m_LiruozhaoObj", "m_LiuObj")]
    [InlineData(40003, "m_ButtonChenToYang", "m_ChenqianObj", "m_YangObj")]
    [InlineData(40004, "m_ButtonLiuToYang", "m_LiuObj", "m_YangObj")]
    [InlineData(40005, "m_ButtonYangToLiu", "m_YangObj", "m_LiuObj")]
    [InlineData(40006, "m_ButtonYangLiu", "m_LiuObj", "m_YangObj")]
    public void Unlocking_the_people_of_a_relation_shows_its_line_between_their_two_photos(int relationId, string line, string from, string to)
    {
        var row = Velmarsh.Game.Content.TableManager.Instance!.GetTableById<Velmarsh.Game.Content.RoleRelationTable>(relationId)!;
        // No relation is unlocked by hand: AddUnlockCharacter has to bring the line along once its
        // people are in. With(roles:) would not do here, as it only adds to the list of roles.
        foreach (var role in row.RelationPeople) DeductionBed.Profile.AddUnlockCharacter(role);
        var board = _bed.ShowBoard();

        Assert.True(Button(board, line).SceneObject.ActiveSelf);
        // Collects the active markers by reflection over the public fields ending in "Obj", so the
        // photos not named in the case are checked too. A field with that ending must hold a
        // SceneObject, or the cast fails. Both sides are sorted because the field order does not
        // matter.
        var markers = typeof(LogicTreePanel).GetFields().Where(f => f.Name.EndsWith("Obj", StringComparison.Ordinal))
            .Where(f => ((Velmarsh.Engine.Scenes.SceneObject)f.GetValue(board)!).ActiveSelf).Select(f => f.Name);
        Assert.Equal(new[] { from, to }.Order(), markers.Order());
    }

    [Fact]
    public void A_record_for_a_role_without_a_slot_is_stored_and_shown_nowhere()
    {
        var board = _bed.ShowBoard();

        // Sent straight through the event, because no slot of the board makes a record for this
        // role. The board still stores it, but has no text to write it to.
        EventManager.OnRelationKeyConfirm.BroadCastEvent(new AlreadyConfirmedData(20004, 1, 14, -1));

        Assert.Equal(14, Assert.Single(_bed.Info.alreadyConfirmedDatas).keyWordId);
        Assert.All(SlotTexts(board), t => Assert.Equal("", t.Value));
    }

    [Fact]
    public void A_confirmation_while_the_board_is_hidden_is_not_received()
    {
        _bed.ShowBoard().Hide();

        // Storing the record is the board's work, so with the board hidden the broadcast leaves
        // nothing in the profile either.
        EventManager.OnRelationKeyConfirm.BroadCastEvent(new AlreadyConfirmedData(-1, 2, 20, 40001));

        Assert.Empty(_bed.Info.alreadyConfirmedDatas);
    }

    [Fact]
    public void A_board_destroyed_while_shown_no_longer_hears_confirmations()
    {
        _bed.ShowBoard();

        // The board goes away here without Hide being called first. The event is static and
        // outlives it, so destruction has to unsubscribe as well; otherwise the broadcast would
        // still store a record.
        Velmarsh.Story.Runtime.StoryEngine.Destroy();
        _bed.Frames();
        EventManager.OnRelationKeyConfirm.BroadCastEvent(new AlreadyConfirmedData(-1, 2, 20, 40001));

        Assert.Empty(_bed.Info.alreadyConfirmedDatas);
    }

    [Fact]
    public void Restart_empties_every_slot_and_the_records_but_keeps_names_and_lines()
    {
        _bed.With(roles: new[] { 20008, 20005 }, relations: new[] { 40001 });
        _bed.Info.alreadyConfirmedDatas.Add(new AlreadyConfirmedData(-1, 2, 20, 40001));
        _bed.Info.alreadyConfirmedDatas.Add(new AlreadyConfirmedData(20001, 1, 24, -1));
        var board = _bed.ShowBoard();
        // Neither record belongs to this slot, so it gets a text by hand to show that Restart
        // clears it too.
        board.m_TextNpcKeyWord!.Value = "旧的";
        Assert.Equal(DeductionBed.Keyword(20), board.m_TextNpcToLiu!.Value);

        board.m_ButtonRestart!.SceneObject.SetActive(true); // hidden on the board; its handler is wired all the same
        _bed.Tap(board.m_ButtonRestart);

        Assert.All(SlotTexts(board), t => Assert.Equal("", t.Value));
        Assert.Empty(_bed.Info.alreadyConfirmedDatas);
        Assert.Equal("何青芦", board.m_TextWoman1Name!.Value);
        Assert.True(board.m_ButtonNpcToLiu!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Back_hides_the_board_and_takes_its_listeners_away()
    {
        var board = _bed.ShowBoard();
        Assert.Equal(1, DeductionBed.ClickListeners(board.m_ButtonBack!));

        _bed.Tap(board.m_ButtonBack!);

        Assert.False(board.Visible);
        // Hiding must bring the count back to 0, on the slot buttons as well as on the back
        // button, or the next Show would add a second listener and one tap would act twice.
        Assert.Equal(0, DeductionBed.ClickListeners(board.m_ButtonBack!));
        Assert.Equal(0, DeductionBed.ClickListeners(board.m_ButtonChileiKey!));
    }

    [Fact]
    public void A_portrait_opens_the_details_of_an_unlocked_role_only()
    {
        _bed.With(roles: new[] { 20005 });
        var board = _bed.ShowBoard();

        // Called directly because the photo of a locked role is inactive and cannot be tapped.
        board.OnBtnRoleInfo(20006); // locked
        Assert.False(_bed.Details.Visible);

        _bed.Tap(board.m_LiuObj!);
        Assert.True(_bed.Details.Visible);
        Assert.Equal(Tools.GetCrowText("刘墨然", 3), _bed.Details.m_TextName!.Value);
    }

    [Fact]
    public void Screens_opened_from_the_board_sort_above_it_and_a_tap_on_them_does_not_continue_the_story()
    {
        _bed.With(relations: new[] { 40001 }, keywords: new[] { 20 });
        var board = _bed.ShowBoard();
        // The start script is waiting for input, so a click that got through to the story would
        // move this spot on.
        var spot = _bed.Mgr.ScriptPlayer!.PlaybackSpot;

        _bed.Tap(board.m_ButtonNpcToLiu!);
        Assert.True(_bed.Picker.SortingOrder > board.SortingOrder);
        Assert.True(_bed.Picker.TopmostCanvas!.SortingOrder > board.TopmostCanvas!.SortingOrder);
        _bed.Story.Host.Host.Click(40, 40); // the picker's scrim, far from its buttons
        _bed.Frames(10);

        Assert.True(_bed.Picker.Visible);
        Assert.Equal(spot, _bed.Mgr.ScriptPlayer.PlaybackSpot);
        Assert.True(_bed.Mgr.ScriptPlayer.WaitingForInput);
    }

    [Fact]
    public void Escape_closes_the_screen_opened_last_first()
    {
        _bed.With(relations: new[] { 40001 }, keywords: new[] { 20 });
        var board = _bed.ShowBoard();
        _bed.Tap(board.m_ButtonNpcToLiu!);

        // One press closes one screen: the picker goes first and the board stays for the second
        // press. Leaving the picker this way confirms nothing.
        _bed.Story.Host.Host.PressKey(Velmarsh.Engine.Events.Key.Escape);
        _bed.Frames();
        Assert.False(_bed.Picker.Visible);
        Assert.True(board.Visible);

        _bed.Story.Host.Host.PressKey(Velmarsh.Engine.Events.Key.Escape);
        _bed.Frames();
        Assert.False(board.Visible);
        Assert.Empty(_bed.Info.alreadyConfirmedDatas);
    }

    [Fact]
    public async Task A_board_shown_again_after_loading_a_save_has_each_listener_once()
    {
        _bed.With(relations: new[] { 40001 }, keywords: new[] { 20 });
        var board = _bed.ShowBoard();
        var state = _bed.Mgr.StateManager!;
        var save = state.SaveGameAsync("1");
        // The host is pumped until the task is done and only then awaited, since the await by
        // itself steps no frames.
        Assert.True(_bed.Story.Host.Pump(() => save.IsCompleted));
        Assert.True(await save);
        // The board is open at this moment and must still be left out of the captured list of
        // visible screens.
        Assert.DoesNotContain(nameof(LogicTreePanel), state.CaptureState().VisibleUIs);

        // Loading through the menus closes the board; it is not brought back.
        _bed.UI.HideMenus();
        var load = state.LoadGameAsync("1");
        Assert.True(_bed.Story.Host.Pump(() => load.IsCompleted));
        Assert.False(board.Visible);
        // Shown twice on purpose: a Show on a board that is already visible must not add its
        // listeners a second time.
        board.Show();
        board.Show();
        _bed.Frames();

        foreach (var button in new[] { board.m_ButtonBack, board.m_ButtonNpcToLiu, board.m_ButtonChileiKey, board.m_ButtonNanGongKey })
            Assert.Equal(1, DeductionBed.ClickListeners(button!));
        _bed.Tap(board.m_ButtonNpcToLiu!);
        ConfirmRow(0);
        // A doubled listener would turn up here as a second record from a single OK.
        Assert.Single(_bed.Info.alreadyConfirmedDatas);
    }
}
