using Velmarsh.Game.Game;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.State;

namespace Velmarsh.Game.Tests.Deduction;

public sealed class FillLogicTreeCommandTests : IDisposable
{
    private readonly DeductionBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A parse error fails the test here, so an error found in the log afterwards comes from
    /// running the command, not from reading it.
    /// </summary>
    private void Play(string text)
    {
        var result = ScriptParser.Parse("推理", text, StoryEngine.Commands);
        Assert.Empty(result.Errors);
        _bed.Mgr.ScriptPlayer!.Play(result.Script);
        _bed.Frames(5);
    }

    private string? Variable(string name) => StoryEngine.GetService<CustomVariableManager>()!.GetVariableValue(name);

    [Fact]
    public void The_story_waits_on_the_open_board_and_goes_on_with_what_was_filled_when_it_closes()
    {
        _bed.With(relations: new[] { 40001 }, keywords: new[] { 15, 18 });
        Play("@fillLogicTree 40001 into:答案\n@set 走过 = true");
        Assert.True(_bed.Board.Visible);

        _bed.Story.Host.Host.Advance(3f); // nothing passes the board but closing it: no time, no auto-play
        _bed.Mgr.ScriptPlayer!.SetAutoPlay(true);
        _bed.Frames(60);
        Assert.Null(Variable("走过"));

        _bed.Info.alreadyConfirmedDatas.Add(new AlreadyConfirmedData(-1, 2, 15, 40001));
        _bed.Info.alreadyConfirmedDatas.Add(new AlreadyConfirmedData(-1, 2, 18, 40001));
        _bed.Board.Hide();
        _bed.Frames(5);

        Assert.Equal("18", Variable("答案"));
        Assert.Equal("true", Variable("走过"));
    }

    [Theory]
    [InlineData("@fillLogicTree 40002 into:答案", "0")]            // the line was never filled
    [InlineData("@fillLogicTree role:20001 into:答案", "14")]       // an identity slot
    public void The_variable_holds_the_keyword_of_the_slot_asked_for(string command, string expected)
    {
        // Both records are present in both cases, so "0" for 40002 also shows that the record of a
        // neighbouring line is not picked up.
        _bed.Info.alreadyConfirmedDatas.Add(new AlreadyConfirmedData(-1, 2, 18, 40001));
        _bed.Info.alreadyConfirmedDatas.Add(new AlreadyConfirmedData(20001, 1, 14, -1));
        Play(command);
        _bed.Board.Hide();
        _bed.Frames(5);
        Assert.Equal(expected, Variable("答案"));
    }

    [Fact]
    public void Naming_both_a_line_and_a_role_is_an_error_at_the_line_and_the_story_goes_on()
    {
        Play("@fillLogicTree 40001 role:20001 into:答案\n@set 走过 = true");
        Assert.False(_bed.Board.Visible);
        Assert.Equal("true", Variable("走过"));
        Assert.Contains(_bed.Story.Log.Errors, e => e.Contains("推理", StringComparison.Ordinal) && e.Contains("@fillLogicTree", StringComparison.Ordinal));
    }
}
