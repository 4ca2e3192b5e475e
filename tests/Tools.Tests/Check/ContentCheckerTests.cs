/*
 * Runs ContentChecker over a temporary content folder and checks what it reports, and where. Each
 * test starts from a fresh PassingContent folder, changes files on disk, and only then calls
 * ContentChecker.Run, which reads the folder. Most of the cases are rows in two fault
 * dictionaries, which drive two theories: one expects a single problem, the other a problem in the
 * skeleton file and a second in the template showing it. The remaining tests cover the clean
 * folder, Ogg audio, several faults at once, ids known only at run time, the printed excerpt, and
 * tables that fail to load.
 */
using Velmarsh.Tools.Check;

namespace Velmarsh.Tools.Tests.Check;

/// <summary>
/// Assets that are missing or unreadable are mostly expected at the place that names them, not at
/// the asset: a broken Audio/click.wav is reported in Jsons/AudioTable.json, and an undecodable
/// picture in the scene that uses it. Keep that in mind when choosing the File of a new fault.
/// </summary>
public sealed class ContentCheckerTests
{
    /// <summary>A planted fault: what to change, and where the problem must be reported (file, the line holding a marker, a message part).</summary>
    private sealed record Fault(Action<ContentFolder> Plant, string File, string? LineMarker, string Message, int? Column = null);

    private static readonly Dictionary<string, Fault> Faults = new()
    {
        ["unknown command"] = new(f => f.Replace("Scripts/Start.txt", "@getKeyword 2", "@getKeyword 2\n@lightLamp 1"),
            "Scripts/Start.txt", "@lightLamp", "unknown command 'lightLamp'", Column: 2),
        ["goto to a missing label"] = new(f => f.Replace("Scripts/Start.txt", "StartDirect.继续", "StartDirect.结局"),
            "Scripts/Start.txt", "@goto", "script 'StartDirect' has no label '结局'", Column: 1),
        ["choice jumping to a missing label of its own script"] = new(f => f.Replace("Scripts/StartDirect.txt", "goto:.继续", "goto:.别处"),
            "Scripts/StartDirect.txt", "@choice", "this script has no label '别处'", Column: 1),
        ["goto to a missing script"] = new(f => f.Replace("Scripts/Start.txt", "StartDirect.继续", "Chapter9.继续"),
            "Scripts/Start.txt", "@goto", "there is no script Scripts/Chapter9.txt"),
        ["getKeyword with an unknown keyword id"] = new(f => f.Replace("Scripts/Start.txt", "@getKeyword 2", "@getKeyword 99"),
            "Scripts/Start.txt", "@getKeyword", "keyword 99 is not in KeywordTable", Column: 1),
        ["unlockCharacter with an unknown role id"] = new(f => f.Replace("Scripts/Start.txt", "@unlockCharacter 20001", "@unlockCharacter 20009"),
            "Scripts/Start.txt", "@unlockCharacter", "role 20009 is not in RoleTable"),
        ["setChapterId with an unknown chapter id"] = new(f => f.Replace("Scripts/Start.txt", "@setChapterId 1", "@setChapterId 7"),
            "Scripts/Start.txt", "@setChapterId", "chapter 7 is not in ChapterTable"),
        ["music that is not there"] = new(f => f.Replace("Scripts/Demo.txt", "@bgm night", "@bgm rain"),
            "Scripts/Demo.txt", "@bgm", "@bgm: no audio clip 'rain' (Audio/rain.ogg or .wav)", Column: 1),
        ["background that is not there"] = new(f => f.Replace("Scripts/Demo.txt", "bg_room", "bg_attic"),
            "Scripts/Demo.txt", "bg_attic", "@back: no background picture 'bg_attic' (Art/bg_attic.png)"),
        ["character that is not there"] = new(f => f.Replace("Scripts/Demo.txt", "lady.smile", "elder.smile"),
            "Scripts/Demo.txt", "elder", "@char: no picture of character 'elder' (Art/char_elder.png)"),
        ["relation naming an unknown role"] = new(f => f.Replace("Jsons/RoleRelationTable.json", "[20001,20002]", "[20001,\n20008]"),
            "Jsons/RoleRelationTable.json", "20008", "$.RoleRelationArray[0].RelationPeople[1]: role 20008 is not in RoleTable"),
        ["role offering an unknown keyword"] = new(f => f.Replace("Jsons/RoleTable.json", "[1,3]", "[1,33]"),
            "Jsons/RoleTable.json", "周伯文", "$.RoleArray[1].IdentityId[1]: keyword 33 is not in KeywordTable"),
        ["answer that is not among the candidates"] = new(f => f.Replace("Jsons/RoleRelationTable.json", "\"RightId\":2", "\"RightId\":3"),
            "Jsons/RoleRelationTable.json", "40001", "3 is not one of the row's RelationId [2, 1]"),
        ["duplicate table id"] = new(f => f.Replace("Jsons/KeywordTable.json", "{\"Id\":4,", "{\"Id\":2,"),
            "Jsons/KeywordTable.json", "芦苇荡", "id 2 is used twice in KeywordTable (first at line 3)"),
        ["column name in the wrong case"] = new(f => f.Replace("Jsons/ChapterTable.json", "\"Type\":2", "\"type\":2"),
            "Jsons/ChapterTable.json", "第一章", "\"type\" is not a member of a ChapterTable row (names are case-sensitive: \"Type\")"),
        ["table file that is not JSON"] = new(f => f.Replace("Jsons/AudioTable.json", "\"Loop\":0,", "\"Loop\":0,,"),
            "Jsons/AudioTable.json", "Loop", "not valid JSON"),
        ["configuration naming an unknown table"] = new(f => f.Replace("Jsons/TableConfig.json", "\"AudioTable\"", "\"AudioTable\",\"SoundTable\""),
            "Jsons/TableConfig.json", "SoundTable", "'SoundTable' is not one of the game's tables"),
        ["configuration missing a table the game reads"] = new(f => f.Replace("Jsons/TableConfig.json", ",\"AudioTable\"", ""),
            "Jsons/TableConfig.json", "tables", "AudioTable is not listed"),
        ["template naming an unknown component type"] = new(f => f.Replace("Templates/Panel.json", "\"Image\"", "\"Imag\""),
            "Templates/Panel.json", "Imag", "$.components[0].type: unknown component type 'Imag'"),
        ["template setting an unknown member"] = new(f => f.Replace("Templates/Panel.json", "RaycastTarget", "RaycastTargets"),
            "Templates/Panel.json", "RaycastTargets", "Image has no settable field or property 'RaycastTargets'"),
        ["scene naming a missing sprite"] = new(f => f.Replace("Scenes/Demo.json", "} ] }\n", "} ] },\n    { \"name\": \"Logo\", \"rect\": true, \"components\": [ { \"type\": \"Image\", \"fields\": { \"Sprite\": { \"sprite\": \"Art/nothing\" } } } ] }\n"),
            "Scenes/Demo.json", "Art/nothing", "no Sprite at 'Art/nothing'"),
        ["scene naming a picture that does not decode"] = new(f => { f.Write("Art/broken.png", "not a picture"); f.Replace("Scenes/Demo.json", "} ] }\n", "} ] },\n    { \"name\": \"Logo\", \"rect\": true, \"components\": [ { \"type\": \"Image\", \"fields\": { \"Sprite\": { \"sprite\": \"Art/broken\" } } } ] }\n"); },
            "Scenes/Demo.json", "Art/broken", "no Sprite at 'Art/broken' (Cannot load Texture 'Art/broken': not a readable image"),
        ["missing audio file"] = new(f => f.Delete("Audio/click.wav"),
            "Jsons/AudioTable.json", "Audio/click", "$.AudioArray[0].AudioPath: no audio clip 'Audio/click': there is no Audio/click.ogg or .wav"),
        ["audio file that is not audio"] = new(f => f.Write("Audio/click.wav", "not a sound"),
            "Jsons/AudioTable.json", "Audio/click", "no audio clip 'Audio/click'"),
        ["missing start script"] = new(f => { f.Delete("Scripts/StartDirect.txt"); f.Replace("Scripts/Start.txt", "@goto StartDirect.继续", ""); },
            "Scripts/StartDirect.txt", null, "missing: this script is played by name"),
        ["animation played by state with a name no state has"] = new(f => f.Replace("Skeletons/Glow.skeleton.json", "\"Click\"", "\"Clicked\""),
            "Skeletons/Glow.skeleton.json", "Clicked", "$.animations.Clicked: Templates/Glow.json plays this skeleton by state, and 'Clicked' is no GlobalEnum.AniState name"),
        ["auto-play glow without Fade_Out"] = new(f => f.Replace("Skeletons/Glow.skeleton.json", "\"Fade_Out\"", "\"End\""),
            "Skeletons/Glow.skeleton.json", "\"animations\"", "the auto-play glow (pool address '00000', Templates/Glow.json) plays 'Fade_Out', which the skeleton lacks"),
        ["address of a missing template"] = new(f => f.Write("addresses.json", "{\n  \"00000\": \"Templates/Glow\",\n  \"TipPanel\": \"Templates/Tip\"\n}"),
            "addresses.json", "TipPanel", "address 'TipPanel' maps to 'Templates/Tip', where there is no asset"),
        ["panel address the game opens missing from the catalogue"] = new(f => f.Replace("addresses.json", ", \"TipPanel\": \"Templates/TipPanel\"", ""),
            "addresses.json", null, "address 'TipPanel', loaded by the panel UIConst.UITipPanel, is not in the catalogue and is no template path itself: there is no template TipPanel.json"),
        ["pool address mapped to a picture"] = new(f => f.Replace("addresses.json", "\"Templates/Glow\"", "\"Art/bg_room\""),
            "addresses.json", "00000", "address '00000', loaded by the auto-play glow (AutoHandlePanel.BGKEY), maps to 'Art/bg_room': there is no template Art/bg_room.json"),
        ["skeleton graphic starting an animation its skeleton lacks"] = new(f => f.Replace("Templates/Glow.json", "\"StartAnimation\": \"Fade_In\"", "\"StartAnimation\": \"Fade_Ln\""),
            "Templates/Glow.json", "Fade_Ln", "Skeletons/Glow.skeleton.json has no animation 'Fade_Ln' (Click, Fade_In, Fade_Out)"),
    };

    /// <summary>
    /// Only the keys are handed to the theory: Fault is private, so a public test method could not
    /// take one as a parameter. An entry added to the dictionary becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    /// <summary>Faults of a skeleton file: reported in the file, and again (naming it) by each template that shows it.</summary>
    private static readonly Dictionary<string, Fault> SkeletonFaults = new()
    {
        ["skeleton slot on a missing bone"] = new(f => f.Replace("Skeletons/Glow.skeleton.json", "\"bone\": \"ring\"", "\"bone\": \"rim\""),
            "Skeletons/Glow.skeleton.json", "\"rim\"", "$.slots[0].bone: no bone 'rim'"),
        ["skeleton attachment of a missing sprite"] = new(f => f.Delete("Skeletons/glow.png"),
            "Skeletons/Glow.skeleton.json", "\"attachment\"", "$.slots[0].attachments.glow.sprite: no sprite 'glow' beside the file"),
        ["skeleton file that is not JSON"] = new(f => f.Replace("Skeletons/Glow.skeleton.json", "\"bone\": \"ring\",", "\"bone\": \"ring\",,"),
            "Skeletons/Glow.skeleton.json", "\"ring\",,", "not valid JSON"),
    };

    /// <summary>
    /// Kept apart from FaultNames because these faults yield two problems and would fail the
    /// single-problem theory.
    /// </summary>
    public static TheoryData<string> SkeletonFaultNames => new(SkeletonFaults.Keys);

    /// <summary>
    /// The other tests rest on this one: a problem already in the fixture would add itself to every
    /// report and break their counts. If many tests here fail together, look at this one first.
    /// </summary>
    [Fact]
    public void The_fixture_content_has_no_problems()
    {
        using var content = PassingContent.Create();
        var report = ContentChecker.Run(content.Root);
        // The joined problem list is the failure message, so a broken fixture shows at once what
        // is wrong with it.
        Assert.True(report.IsClean, string.Join("\n", report.Problems));
        // The counts guard against a checker that finds nothing because it looked at nothing: a
        // folder that was skipped would also be clean.
        Assert.Equal(3, report.CheckedCount("scripts"));
        Assert.Equal(6, report.CheckedCount("tables")); // the configuration and five tables
        Assert.Equal(3, report.CheckedCount("templates"));
        Assert.Equal(1, report.CheckedCount("scenes"));
        Assert.Equal(1, report.CheckedCount("skeletons"));
    }

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_planted_fault_is_the_one_problem_reported_at_its_file_and_line(string fault)
    {
        using var content = PassingContent.Create();
        var planted = Faults[fault];
        // Must come before Run, since the checker sees only what is on disk at that moment.
        planted.Plant(content);

        var report = ContentChecker.Run(content.Root);

        // Fails on an empty report and also on a second, knock-on problem, so it covers both
        // missed faults and noisy reporting.
        var problem = Assert.Single(report.Problems);
        Assert.Equal(planted.File, problem.File);
        Assert.Contains(planted.Message, problem.Message);
        Assert.Equal(planted.LineMarker == null ? 0 : content.LineOf(planted.File, planted.LineMarker), problem.Line);
        // Columns are compared only for the faults that state one; the others leave the column
        // open.
        if (planted.Column is { } column) Assert.Equal(column, problem.Column);
    }

    /// <summary>
    /// A skeleton that cannot be loaded also breaks Templates/Glow.json, which shows it. Both
    /// reports are wanted: one leads to the cause, the other to the place affected.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkeletonFaultNames))]
    public void A_faulty_skeleton_file_is_reported_at_its_line_and_by_the_template_that_shows_it(string fault)
    {
        using var content = PassingContent.Create();
        var planted = SkeletonFaults[fault];
        planted.Plant(content);

        var report = ContentChecker.Run(content.Root);

        // Checked first so that a third problem in some other file cannot slip past the two
        // filtered lookups below.
        Assert.Equal(2, report.Problems.Count);
        var problem = Assert.Single(report.Problems, p => p.File == planted.File);
        Assert.Contains(planted.Message, problem.Message);
        Assert.Equal(content.LineOf(planted.File, planted.LineMarker!), problem.Line);
        var template = Assert.Single(report.Problems, p => p.File == "Templates/Glow.json");
        // The template's report need only name the skeleton file; its exact wording is left free.
        Assert.Contains("Skeletons/Glow.skeleton.json", template.Message);
    }

    [Fact]
    public void Ogg_clips_stand_for_wav_clips_in_tables_and_scripts()
    {
        using var content = PassingContent.Create();
        // Read from the Media folder beside the test assembly, so tone.ogg has to be copied to the
        // build output.
        var tone = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Media", "tone.ogg"));
        foreach (var clip in new[] { "click", "night" })
        {
            content.Delete($"Audio/{clip}.wav");
            content.Write($"Audio/{clip}.ogg", tone);
        }
        Assert.True(ContentChecker.Run(content.Root).IsClean);

        // The text starts with the marker of an Ogg page but holds no stream, so neither the
        // extension nor the first four bytes may be enough to pass. Night keeps its real tone,
        // which leaves click as the single problem.
        content.Write("Audio/click.ogg", "OggS but no stream");
        var problem = Assert.Single(ContentChecker.Run(content.Root).Problems);
        Assert.Contains("no audio clip 'Audio/click'", problem.Message);
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_not_only_the_first()
    {
        using var content = PassingContent.Create();
        content.Replace("Scripts/Start.txt", "@getKeyword 2", "@getKeyword 98\n@nothing\n@getKeyword 97");

        var report = ContentChecker.Run(content.Root);

        // Sorted because the order of the report is not part of what is tested; a missing or
        // repeated line would still fail.
        Assert.Equal(new[] { 5, 6, 7 }, report.Problems.Select(p => p.Line).Order());
    }

    [Fact]
    public void Ids_filled_in_at_run_time_are_not_judged()
    {
        using var content = PassingContent.Create();
        // The braces hold an expression whose value exists only while the script plays, so there
        // is no id to look up in KeywordTable and the checker must stay silent instead of
        // guessing.
        content.Replace("Scripts/Start.txt", "@getKeyword 2", "@getKeyword {线索}");

        Assert.True(ContentChecker.Run(content.Root).IsClean);
    }

    [Fact]
    public void A_script_problem_shows_the_line_and_a_caret_under_the_column()
    {
        using var content = PassingContent.Create();
        content.Replace("Scripts/Start.txt", "@getKeyword 2", "@getKeyword 99");

        var problem = Assert.Single(ContentChecker.Run(content.Root).Problems);

        // Location reads as file, line, column, the source text and then the message; the command
        // line test expects the same string in the printed output.
        Assert.Equal("Scripts/Start.txt:5:1: @getKeyword 99: keyword 99 is not in KeywordTable (Jsons/KeywordTable.json)", problem.Location);
        // The column is 1, so the caret has no spaces before it.
        Assert.Equal("@getKeyword 99\n^", problem.Excerpt);
    }

    [Fact]
    public void A_table_that_does_not_load_skips_the_checks_that_need_it()
    {
        using var content = PassingContent.Create();
        // The Id is text where a number is needed, so the whole table fails to load.
        content.Write("Jsons/KeywordTable.json", "{\"KeywordArray\":[{\"Id\":\"one\"}]}");
        // This would be a problem of its own if the table had loaded. The role table's IdentityId
        // values also point at keywords; with nothing to compare against, neither may be reported,
        // or one bad cell would bury its cause under false errors.
        content.Replace("Scripts/Start.txt", "@getKeyword 2", "@getKeyword 99");

        var problem = Assert.Single(ContentChecker.Run(content.Root).Problems);

        Assert.Equal("Jsons/KeywordTable.json", problem.File);
        // The path leads to the exact cell, although the failure concerns loading the table as a
        // whole.
        Assert.Contains("$.KeywordArray[0].Id: does not read as a KeywordTables", problem.Message);
    }
}
