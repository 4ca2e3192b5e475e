/*
 * Runs the game's own script commands through the real parser and command registry and checks what
 * they do to the profile, the preferences and the analytics queue. The constructor boots the story
 * engine through the fixture, and Run then parses the given lines as one script and executes its
 * commands in order. The profile manager and the courage event are static, so Dispose removes the
 * handler before the fixture tears the engine down.
 */
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Sdk.Analytics;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Game.Tests.Game;

public class StoryCommandTests : IDisposable
{
    private readonly StoryFixture _f = new();
    private readonly PlayerInfoDataMgr _profile;
    private readonly List<int> _courage = new();
    private void OnCourage(int v) => _courage.Add(v);

    public StoryCommandTests()
    {
        // Boot comes before the handler is added, so courage changes made by the start script are
        // not recorded.
        _f.Boot();
        _profile = PlayerInfoDataMgr.Instance;
        EventManager.OnChangeCourage.AddEventHandler(OnCourage);
    }

    public void Dispose()
    {
        EventManager.OnChangeCourage.RemoveEventHandler(OnCourage);
        _f.Dispose();
    }

    /// <summary>Parses one script of command lines and runs each command as the player would.</summary>
    private void Run(params string[] lines)
    {
        var result = ScriptParser.Parse("Test", string.Join("\n", lines), StoryEngine.Commands);
        Assert.Empty(result.Errors);
        foreach (var line in result.Script.Lines)
            foreach (var part in line.Parts.OfType<CommandPart>())
            {
                // Parameters have to be resolved against the story's variables before the command
                // is executed.
                part.Command.ResolveParameters(StoryEngine.GetService<Velmarsh.Story.State.CustomVariableManager>()!);
                var task = part.Command.ExecuteAsync(CancellationToken.None);
                // The task is not awaited. This check also fails for a faulted or cancelled task,
                // so an error inside a command cannot go unnoticed.
                Assert.True(task.IsCompletedSuccessfully); // every game command finishes at once
            }
    }

    /// <summary>
    /// Mind the last two rows: the alias SaveCg belongs to CommandSaveCg, while the class named
    /// SaveCg answers to StatsSign. The documentation texts are compared word for word, including
    /// the one that three commands share.
    /// </summary>
    public static TheoryData<string, Type, string, string> Aliases => new()
    {
        { "getKeyword", typeof(CommandGetKeyword), "KeyWordId", "Identifier of the keyWorld to add." },
        { "unlockCharacter", typeof(CommandUnlockCharacter), "CharacterId", "Identifier of the CharacterId to add." },
        { "ChangeCourage", typeof(CommandCourageValue), "CourageValue", "Identifier of the Set CourageValue." },
        { "setChapterId", typeof(CommandSetChapterId), "ChapterId", "Identifier of the chapterId to add." },
        { "unlockLogicTree", typeof(CommandUnlockLogicTree), "unLock", "unlock the logictree." },
        { "SaveCg", typeof(CommandSaveCg), "id", "Identifier of the chapterId to add." },
        { "StatsSign", typeof(SaveCg), "id", "Identifier of the chapterId to add." },
    };

    [Theory]
    [MemberData(nameof(Aliases))]
    public void Each_alias_names_its_class_with_one_nameless_required_documented_parameter(string alias, Type type, string field, string doc)
    {
        var info = StoryEngine.Commands.Describe(alias)!;
        Assert.Equal(type, info.CommandType);
        var parameter = Assert.Single(info.Parameters, p => p.FieldName == field);
        Assert.Equal(Command.NamelessParameterAlias, parameter.Name);
        Assert.True(parameter.IsRequired);
        Assert.Equal(doc, parameter.Documentation);
    }

    [Fact]
    public void A_command_line_without_its_value_is_rejected_by_the_parser()
    {
        var result = ScriptParser.Parse("Test", "@getKeyword", StoryEngine.Commands);
        Assert.NotEmpty(result.Errors);
    }

    /// <summary>
    /// A change that would take courage below zero is refused whole, not cut to fit: 3 with -5
    /// stays 3 and sends no event, while 5 with -5 reaches 0 and sends one. This limit belongs to
    /// the command, as the manager's ChangeCourageValue would go to -2.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 3, new int[0])]
    [InlineData(5, -5, 0, new[] { 0 })]
    [InlineData(30, 0, 30, new[] { 30 })]
    [InlineData(30, 10, 40, new[] { 40 })]
    [InlineData(0, int.MinValue, 0, new int[0])]
    public void ChangeCourage_spends_at_most_what_the_player_has(int start, int delta, int expected, int[] events)
    {
        _profile.CourageValue = start;
        _courage.Clear();
        Run($"@ChangeCourage {delta}");
        Assert.Equal(expected, _profile.CourageValue);
        Assert.Equal(events, _courage);
    }

    [Fact]
    public void A_keyword_in_a_chapter_the_table_does_not_have_is_lost()
    {
        // Setting chapter 999 succeeds without a table row; only the keyword that follows fails
        // its lookup, and the error names that chapter.
        Run("@setChapterId 999", "@getKeyword 5");
        Assert.DoesNotContain(5, _profile.GetAllKeyWords());
        Assert.Contains("ChapterTables表没有找到 Id：999", _f.Log.Errors);
    }

    [Fact]
    public void Logic_tree_flag_follows_the_last_command()
    {
        Run("@unlockLogicTree true", "@unlockLogicTree false");
        Assert.False(_profile.UnlockLogicTree);
    }

    [Fact]
    public void SaveCg_twice_keeps_the_flag_and_logs_each_time()
    {
        // Drops what booting logged, so the count of two covers these commands alone. The stored
        // text is the same whether the command is given 3 or 4.
        _f.Log.Clear();
        Run("@SaveCg 3", "@SaveCg 4");
        Assert.Equal("FirstLogin", PreferenceStore.Default.GetString(GameMgr.FirstLogin));
        Assert.Equal(2, _f.Log.Infos.Count(i => i == "----------------GameMgr.FirstLogin------------Save"));
    }

    [Fact]
    public void Unlocking_an_unlocked_character_adds_no_duplicate()
    {
        Run("@unlockCharacter 20001", "@unlockCharacter 20001");
        Assert.Equal(new[] { 20001 }, _profile.CurPlayerInfo.unlockedCharacterList);
    }

    [Fact]
    public void StatsSign_sends_the_event_by_number()
    {
        Run("@StatsSign 17", "@StatsSign 25");
        // Number 17 has an event name of its own, while 25 has none and is sent as its digits.
        // Only the last two entries are compared, since booting may queue events too.
        Assert.Equal(new[] { "AD_addcourage", "25" }, Analytics.Current!.Queue.Peek(100).Select(e => e.Name).TakeLast(2));
    }

    [Fact]
    public void Commands_do_not_save_the_profile()
    {
        Run("@ChangeCourage 5", "@getKeyword 2");
        // The file may exist because of other preferences, so the test looks for the profile's key
        // in a store freshly read from disk. The changes stay in memory until SaveData is called.
        Assert.False(File.Exists(_f.Data.PrefsFile) &&
                     new PreferenceStore(_f.Data.PrefsFile).HasKey(PlayerInfoDataMgr.SAVE_PATH));
    }
}
