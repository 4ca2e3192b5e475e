/*
 * Checks how TableManager turns JSON table texts into rows that can be looked up, and which errors
 * it logs when a text is missing, empty or broken. Most tests hand path and text pairs to
 * LoadWith, which puts an in-memory source behind TableManager for the length of one Init and then
 * returns the shared instance for querying. The log sink records what happened on the way, and its
 * errors are compared in order. The last test runs Init over the shipped files instead and checks
 * that ids used in one table exist in the others.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Tests.Content;

public class TableManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly CapturingLogSink _log = new();

    /// <summary>
    /// The fields are released in the reverse of the order in which they were made.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Id 1 occurs twice with different names, so a test can tell which row a lookup returns. The
    /// second row leaves out State, Sequence and Adv, so loading must also accept absent fields.
    /// </summary>
    private const string Chapters = """{"ChapterArray":[{"Id":1,"State":1,"Type":1,"Sequence":0,"Adv":0,"Name":"序章"},{"Id":2,"Type":7,"Name":"第一章"},{"Id":1,"Type":9,"Name":"重复"}]}""";
    private const string Keywords = """{"KeywordArray":[{"Id":3,"Type":1,"State":0,"Content":"守灯人","Line":1}]}""";
    private const string Roles = """{"RoleArray":[{"Id":20001,"Name":"","Line":1,"IdentityId":[3,7],"RightId":0,"View":""}]}""";

    /// <summary>
    /// The source is disposed on return, so the texts are available to Init only and every later
    /// query must be answered from rows already held. A path given twice makes ToDictionary throw
    /// before anything is loaded.
    /// </summary>
    private static TableManager LoadWith(params (string Path, string Text)[] files)
    {
        using var source = new TableTextSource(files.ToDictionary(f => f.Path, f => f.Text));
        var tables = TableManager.Instance!;
        tables.Init();
        return tables;
    }

    /// <summary>
    /// Builds the list of table names in the order given, which the tests rely on as the load
    /// order: Config("A", "B") gives {"tables":["A","B"]}. Names are quoted but not escaped, so
    /// they must hold no quotes or backslashes.
    /// </summary>
    private static string Config(params string[] names) =>
        "{\"tables\":[" + string.Join(",", names.Select(n => "\"" + n + "\"")) + "]}";

    [Fact]
    public void Rows_load_in_file_order_and_the_first_of_two_equal_ids_wins()
    {
        var tables = LoadWith(("Jsons/TableConfig", Config("ChapterTable", "RoleTable")),
            ("Jsons/ChapterTable", Chapters), ("Jsons/RoleTable", Roles));
        Assert.Equal("序章", tables.GetTableById<ChapterTable>(1)!.Name);
        Assert.Equal(7, tables.GetTableById<ChapterTable>(2)!.Type);
        // The list keeps both rows with Id 1; the duplicate is passed over only by the lookup by
        // id.
        Assert.Equal(new[] { 1, 2, 1 }, tables.GetTables<ChapterTable>()!.Select(r => r.Id));
        Assert.Equal(new[] { 3, 7 }, tables.GetTableById<RoleTable>(20001)!.IdentityId);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Unknown_third_name_stops_loading_after_the_first_two()
    {
        // ClueTable is the unknown name. RoleTable stands after it and has a valid text, so its
        // absence below can only come from loading having stopped.
        var tables = LoadWith(("Jsons/TableConfig", Config("ChapterTable", "KeywordTable", "ClueTable", "RoleTable")),
            ("Jsons/ChapterTable", Chapters), ("Jsons/KeywordTable", Keywords), ("Jsons/RoleTable", Roles));
        Assert.Equal(new[] { "ClueTable 类型转换异常，找不到对应的类！-->ClueTable" }, _log.Errors);
        Assert.NotNull(tables.GetTableById<ChapterTable>(1));
        Assert.Equal("守灯人", tables.GetTableById<KeywordTable>(3)!.Content);
        // Clearing the expected error lets the last assertion show that asking for a table that
        // was not loaded returns null without logging.
        _log.Clear();
        Assert.Null(tables.GetTableById<RoleTable>(20001));
        Assert.Null(tables.GetTables<RoleTable>());
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// RoleTable sits between two good tables in each case, so the test sees both what was kept
    /// before the failure and what was not reached after it. The texts are, in order: none at all,
    /// JSON null, JSON cut short, and a string where Id needs a number. A missing text gives two
    /// errors, the first of them written by TableTextSource.Load.
    /// </summary>
    public static TheoryData<string, string, string[]> Failures => new()
    {
        // configuration text, failing table text (RoleTable), expected errors
        { Config("ChapterTable", "RoleTable", "KeywordTable"), "<missing>", new[] { "Jsons/RoleTable load fail!", "RoleTable 初始化失败！" } },
        { Config("ChapterTable", "RoleTable", "KeywordTable"), "null", new[] { "RoleTables 反序列化失败！" } },
        { Config("ChapterTable", "RoleTable", "KeywordTable"), "{\"RoleArray\":[{\"Id\":", new[] { "Jsons/RoleTable 不是有效的JSON" } },
        { Config("ChapterTable", "RoleTable", "KeywordTable"), "{\"RoleArray\":[{\"Id\":\"x\"}]}", new[] { "Jsons/RoleTable 不是有效的JSON" } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_table_is_named_and_the_tables_before_it_stay_loaded(string config, string roleText, string[] errors)
    {
        var files = new List<(string, string)> { ("Jsons/TableConfig", config), ("Jsons/ChapterTable", Chapters), ("Jsons/KeywordTable", Keywords) };
        // The marker means that no text is registered for the path, which differs from registering
        // an empty one.
        if (roleText != "<missing>") files.Add(("Jsons/RoleTable", roleText));
        var tables = LoadWith(files.ToArray());
        // Comparing the counts first rules out extra errors and keeps the index in the loop below
        // within range. Only the start of each message is compared, so any detail after it may
        // vary.
        Assert.Equal(errors.Length, _log.Errors.Count);
        for (var i = 0; i < errors.Length; i++) Assert.StartsWith(errors[i], _log.Errors[i]);
        Assert.NotNull(tables.GetTableById<ChapterTable>(2));
        // KeywordTable has a good text but comes after the failing table, so it must not be
        // loaded.
        Assert.Null(tables.GetTables<KeywordTable>());
    }

    /// <summary>
    /// Null registers no configuration, while "" registers one without content, which loads nothing
    /// and logs nothing. A missing configuration gives a single error, the one from the text
    /// source, unlike a missing table, which gives two.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "Jsons/TableConfig load fail!" })]
    [InlineData("", new string[0])]
    [InlineData("null", new[] { "Config 初始化失败！" })]
    [InlineData("{\"tables\":", new[] { "Jsons/TableConfig 不是有效的JSON" })]
    public void A_missing_empty_or_broken_configuration_loads_nothing(string? configText, string[] errors)
    {
        var files = new List<(string, string)> { ("Jsons/ChapterTable", Chapters) };
        if (configText != null) files.Add(("Jsons/TableConfig", configText));
        var tables = LoadWith(files.ToArray());
        Assert.Equal(errors.Length, _log.Errors.Count);
        for (var i = 0; i < errors.Length; i++) Assert.StartsWith(errors[i], _log.Errors[i]);
        Assert.False(tables.IsLoaded(typeof(TableConfig)));
        // The chapter text is available, so null here shows that no table is loaded without a
        // configuration naming it.
        Assert.Null(tables.GetTables<ChapterTable>());
    }

    [Fact]
    public void Missing_row_in_a_loaded_table_is_logged_with_container_name_and_id()
    {
        var tables = LoadWith(("Jsons/TableConfig", Config("ChapterTable")), ("Jsons/ChapterTable", Chapters));
        // No row in Chapters has Id 0. The message names the container, ChapterTables, and not the
        // row type that was asked for.
        Assert.Null(tables.GetTableById<ChapterTable>(0));
        Assert.Equal(new[] { "ChapterTables表没有找到 Id：0" }, _log.Errors);
    }

    [Fact]
    public void GetTables_of_a_type_that_is_not_a_table_kind_is_logged()
    {
        // Init is not called: the type is refused whether or not tables are loaded. The expected
        // message starts with a space.
        var tables = TableManager.Instance!;
        Assert.Null(tables.GetTables<BaseTable>());
        Assert.Equal(new[] { " 没有此类型的Table：BaseTable" }, _log.Errors);
    }

    [Fact]
    public void GetTables_gives_a_fresh_list_each_time()
    {
        var tables = LoadWith(("Jsons/TableConfig", Config("ChapterTable")), ("Jsons/ChapterTable", Chapters));
        var first = tables.GetTables<ChapterTable>()!;
        // Emptying the returned list must not reach the rows held by the manager. The count of 3
        // below includes the row with the repeated Id.
        first.Clear();
        Assert.Equal(3, tables.GetTables<ChapterTable>()!.Count);
        Assert.NotSame(first, tables.GetTables<ChapterTable>());
    }

    [Fact]
    public void Shipped_tables_all_load_and_agree_with_each_other()
    {
        // The shipped texts are needed only during Init, so the earlier source is back in place
        // before the queries start.
        using (TableTextSource.Shipped()) TableManager.Instance!.Init();
        var t = TableManager.Instance!;
        Assert.Empty(_log.Errors);
        foreach (var kind in new[] { typeof(ChapterTables), typeof(KeywordTables), typeof(RoleTables), typeof(RoleRelationTables),
                     typeof(AudioTables), typeof(AdsTables), typeof(BranchLineTables), typeof(InitConfigTables),
                     typeof(OptionsTables), typeof(PositionTables), typeof(ResultTables) })
            Assert.True(t.IsLoaded(kind), kind.Name);

        var roles = t.GetTables<RoleTable>()!;
        // Enum.GetValues returns values in ascending order, so the rows must match the enum in
        // order as well as in content. A new role needs both an enum member and a row at the
        // matching place; relations below follow the same rule.
        Assert.Equal(Enum.GetValues<GlobalEnum.RoleId>().Select(r => (int)r), roles.Select(r => r.Id));
        Assert.Equal("刘墨然", t.GetTableById<RoleTable>((int)GlobalEnum.RoleId.LiuMoRan)!.Name);
        var relations = t.GetTables<RoleRelationTable>()!;
        Assert.Equal(Enum.GetValues<GlobalEnum.RelationId>().Select(r => (int)r), relations.Select(r => r.Id));
        var keywordIds = t.GetTables<KeywordTable>()!.Select(k => k.Id).ToHashSet();
        var roleIds = roles.Select(r => r.Id).ToHashSet();
        foreach (var rel in relations)
        {
            // People in a relation must be known roles, its RelationId entries must be known
            // keywords, and its RightId must be one of those entries.
            Assert.All(rel.RelationPeople, p => Assert.Contains(p, roleIds));
            Assert.All(rel.RelationId, k => Assert.Contains(k, keywordIds));
            Assert.Contains(rel.RightId, rel.RelationId);
        }
        foreach (var role in roles)
        {
            Assert.All(role.IdentityId, k => Assert.Contains(k, keywordIds));
            // Membership in IdentityId also proves that RightId is a known keyword, since the line
            // above checked the whole list.
            Assert.Contains(role.RightId, role.IdentityId);
        }
        // This count is fixed, so adding or removing a chapter row means changing it too.
        Assert.Equal(4, t.GetTables<ChapterTable>()!.Count);
        // The clips are generated content; check the paths once they exist.
        var audioFolder = Path.Combine(Repo.Content, "Audio");
        // With the folder absent or empty the audio checks are skipped and the test still passes.
        if (Directory.Exists(audioFolder) && Directory.EnumerateFiles(audioFolder).Any())
        {
            // AudioPath carries no extension, so a row is satisfied by a file with any one of the
            // known extensions.
            foreach (var audio in t.GetTables<AudioTable>()!)
                Assert.True(AudioFiles.Extensions.Any(ext => File.Exists(Path.Combine(Repo.Content, audio.AudioPath + ext))), audio.AudioPath);
            // and every clip shipped has its row
            var listed = t.GetTables<AudioTable>()!.Select(a => a.AudioPath).ToHashSet();
            // Files with other extensions are ignored. A clip's name without its extension, put
            // after "Audio/", must equal some row's AudioPath exactly.
            Assert.All(Directory.EnumerateFiles(audioFolder).Where(f => AudioFiles.Extensions.Contains(Path.GetExtension(f))),
                f => Assert.Contains("Audio/" + Path.GetFileNameWithoutExtension(f), listed));
        }
    }
}
