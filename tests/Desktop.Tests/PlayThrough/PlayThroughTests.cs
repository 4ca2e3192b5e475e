using System.Text.Json;
using Velmarsh.Desktop.Tests.Rendering;
using Velmarsh.Desktop.Tests.Windowed;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Game;
using Velmarsh.Game.Net;
using Xunit.Abstractions;

namespace Velmarsh.Desktop.Tests.PlayThrough;

/// <summary>
/// The built game played as a person plays it, in its window, against a game server of its own: a
/// fresh data folder, the start screen and its consent, the guest login, the prologue, two
/// exploration scenes, the find-the-difference picture, the case board, a save and a quit; then
/// a relaunch that continues at the same spot and reads on to an ending. Each stage leaves a
/// screenshot in TestResults/playthrough (the path is printed), with the figures of the run.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private static readonly TimeSpan SessionLimit = TimeSpan.FromMinutes(3);
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-playthrough-").FullName;
    private readonly string _shots;
    private readonly List<string> _figures = new();

    public PlayThroughTests(ITestOutputHelper output)
    {
        _output = output;
        _shots = Path.Combine(Repo.Root, "tests", "Desktop.Tests", "TestResults", "playthrough");
        if (Directory.Exists(_shots)) Directory.Delete(_shots, recursive: true);
        Directory.CreateDirectory(_shots);
    }

    private string DataHome => Path.Combine(_dir, "data");
    private string UserFolder => Path.Combine(DataHome, UserData.AppFolderName);

    [SkippableFact]
    public void A_fresh_player_logs_in_explores_fills_the_board_saves_and_after_a_relaunch_continues_to_an_ending()
    {
        Skip.IfNot(TestFonts.HasCjk, "no CJK font installed (fonts-droid-fallback): the play-through reads Chinese text");
        Directory.CreateDirectory(DataHome);
        using var server = LocalGameServer.Start(_dir);
        using var display = XDisplay.Acquire();
        Report($"Screenshots of the play-through: {_shots}");

        var first = FirstSession();
        var output = Play("first", first, server, display);
        AssertShots(first, output);

        // The start screen logs in, then the login manager again for the player record: one new player.
        var logins = server.GuestLogins();
        Assert.True(logins.Count > 0 && logins[0].New && logins.Skip(1).All(l => !l.New) && logins.All(l => l.Player == logins[0].Player),
            "the guest login made one new player on the server\n" + server.Log);
        var guid = logins[0].Player;
        var firstLogins = logins.Count;
        var profile = Profile();
        Assert.True(profile.GetProperty("unlockLogicTree").GetBoolean());
        var filled = profile.GetProperty("alreadyConfirmedDatas").EnumerateArray()
            .Select(d => (d.GetProperty("relationId").GetInt32(), d.GetProperty("keyWordId").GetInt32())).ToList();
        Assert.Contains((40004, 18), filled); // the prologue's deduction on the board
        Assert.Contains((40002, 14), filled); // the line the player filled from the HUD
        Assert.Equal(2, profile.GetProperty("curChapterId").GetInt32());
        Assert.Equal("FirstLogin", Preference(GameMgr.FirstLogin)); // the opening ran SaveCg

        Report("Saves after the first session: " + string.Join(", ", Directory.GetFiles(Path.Combine(UserFolder, "saves")).Select(Path.GetFileName)));
        var save = SaveFile("save1");
        SaveFile("quick1"); // written as the window closed
        var spot = save.GetProperty("Playback").GetProperty("Spot");
        Assert.Equal("第一章", spot.GetProperty("Script").GetString());
        var savedLine = spot.GetProperty("Line").GetInt32();
        var record = server.Player(guid);
        Assert.Equal(guid, record.GetProperty("guid").GetString());
        Assert.Equal(30, record.GetProperty("courageValue").GetInt32()); // a new player's record

        var second = SecondSession();
        output = Play("second", second, server, display);
        AssertShots(second, output);
        Assert.Contains("Loaded the game from slot", output);
        // the same line in the dialogue box as when the first session was left
        var left = Screenshot.Load(first.Shots.Single(p => p.Contains("after-the-difference", StringComparison.Ordinal)));
        var back = Screenshot.Load(second.Shots.Single(p => p.Contains("continued", StringComparison.Ordinal)));
        var changed = back.CountDifferent(left, 40, 745, 500, 900);
        Assert.True(changed < 300, $"the relaunch continues at the line the first session left ({changed} pixels of the dialogue box differ)");

        var again = server.GuestLogins().Skip(firstLogins).ToList();
        Assert.True(again.Count > 0 && again.All(l => l.Player == guid && !l.New), "the relaunch logged the same player in\n" + server.Log);
        profile = Profile();
        Assert.Equal(4, profile.GetProperty("curChapterId").GetInt32()); // the ending
        Assert.Equal(Enumerable.Range(20001, 8), profile.GetProperty("unlockedCharacterList").EnumerateArray().Select(e => e.GetInt32()).Order());

        var (chapters, steps) = server.Funnel();
        Report($"Funnel: chapters {Join(chapters)}; steps {Join(steps)}");
        foreach (var chapter in chapters.Keys.Take(3)) Assert.Equal(1, chapters[chapter]); // one device finished the prologue and both chapters
        Assert.Equal(3, chapters.Count(c => c.Value == 1));
        Assert.True(steps.GetValueOrDefault("explore") >= 2, "the exploration events reached the server: " + Join(steps));
        Assert.Equal(5, steps.GetValueOrDefault("difference")); // one per difference found, the hinted one too
        Report($"The first session saved at 第一章 line {savedLine + 1}.");
        File.WriteAllLines(Path.Combine(_shots, "figures.txt"), _figures);
    }

    // Fresh data: the start screen, consent, guest login, the prologue, both explorations of the
    // first chapter, the difference picture, the board, a save; the window is then closed.
    private PlayScript FirstSession() => new PlayScript(_shots, "1")
        .Wait(Taps.Start.Guest).Shot("start")
        .Tap(Taps.Start.TermsLink).Wait(Taps.Start.TermsText).Shot("terms")
        .Tap(Taps.Start.TermsClose)
        .Tap(Taps.Start.ConsentTick).Tap(Taps.Start.Guest).Wait(Taps.Start.ConsentTip).Shot("consent-needed")
        .Tap(Taps.Start.ConsentTick).Tap(Taps.Start.Guest)
        .Wait($"{Taps.Prologue.FirstLine}|{Taps.Title.NewGame}")
        .Tap(Taps.Title.NewGame, within: 1, optional: true) // a first launch that opens on the title menu
        .Wait(Taps.Prologue.FirstLine).Shot("prologue")
        // The first launch opens on the prologue itself: back to the title, and a new game from there.
        .Tap(Taps.Hud.Settings).Tap(Taps.Settings.BackToTitle)
        .Wait(Taps.Title.NewGame).Shot("title").Tap(Taps.Title.NewGame)
        .Wait(Taps.Prologue.FirstLine)
        .ReadUntil(Taps.Prologue.SecondLine)
        .Tap(Taps.Hud.Settings).Tap(Taps.Settings.FasterText, 6).Tap(Taps.Settings.ShorterAutoDelay, 3).Shot("settings")
        .Tap(Taps.Settings.Close).Tap(Taps.Hud.AutoPlay)
        .Wait(Taps.Prologue.Comfort).Shot("choice").Tap(Taps.Prologue.Comfort)
        // the prologue's deduction, made on the board the story opens
        .Fill(Taps.Board.DetectiveAndKeeper, Taps.Board.Commission, shot: "board")
        .Wait(Taps.BackRoom.Face).Shot("exploration")
        .Taps(Taps.BackRoom.Face, Taps.BackRoom.File, Taps.BackRoom.Clothes, Taps.BackRoom.Shoes)
        .Taps(Taps.LampHut.Desk, Taps.LampHut.Closet, Taps.LampHut.Tablet, Taps.LampHut.Window)
        .Wait(Taps.Difference.Screen).Shot("difference")
        .Taps(Taps.Difference.Spots).Tap(Taps.Difference.Hint).Wait(Taps.Difference.AllFound).Shot("difference-found-with-a-hint")
        .Wait(Taps.Difference.After).Tap(Taps.Hud.AutoPlay).Shot("after-the-difference")
        // a second line filled by the player on the board opened from the HUD
        .Tap(Taps.Hud.CaseFile).Fill(Taps.Board.NieceAndDetective, Taps.Board.Niece, shot: "board-from-the-hud")
        .Tap(Taps.Hud.Settings).Tap(Taps.Settings.Save).Tap(Taps.SaveMenu.FirstSlot).Shot("saved")
        .Tap(Taps.SaveMenu.Back)
        .Quit();

    // The relaunch: the title, continue, the same line, and on through the pharmacy and the second
    // chapter to the accusation and its ending, which leads back to the title.
    private PlayScript SecondSession() => new PlayScript(_shots, "2")
        .Tap(Taps.Start.Guest)
        .Wait(Taps.Title.Continue).Shot("title-after-relaunch")
        .Tap(Taps.Title.Continue)
        .Wait(Taps.Difference.After).Shot("continued")
        .Tap(Taps.Hud.AutoPlay)
        .Wait(Taps.Pharmacy.Drawers).Shot("pharmacy")
        .Taps(Taps.Pharmacy.Drawers, Taps.Pharmacy.Ledger, Taps.Pharmacy.Recipe)
        .Tap(Taps.Pharmacy.AskAgain)
        .Fill(Taps.Board.KeeperAndPharmacist, Taps.Board.SleepingDraught)
        .Tap(Taps.ChapterTwo.FindTheBoy)
        .Wait(Taps.ChapterTwo.VideoOffer).Shot("courage-runs-out").Tap(Taps.ChapterTwo.NoVideo, within: 3, optional: true)
        .Taps(Taps.ChapterTwo.PressOn, Taps.ChapterTwo.Hut, Taps.ChapterTwo.Boards)
        .Fill(Taps.Board.BoyAndDetective, Taps.Board.Witness)
        .Fill(Taps.Board.KeeperAndDetective, Taps.Board.PutOutLamp)
        .Wait(Taps.ChapterTwo.AccuseMayor).Tap(Taps.Hud.AutoPlay).Shot("accusation")
        .Tap(Taps.ChapterTwo.AccuseMayor)
        .ReadUntil(Taps.ChapterTwo.Ending).Shot("ending")
        .ReadUntil(Taps.Title.NewGame).Shot("title-after-the-ending")
        .Quit();

    private string Play(string name, PlayScript script, LocalGameServer server, XDisplay display)
    {
        var input = script.WriteTo(Path.Combine(_shots, name + ".input.txt"));
        var environment = new Dictionary<string, string>
        {
            [NetManager.ServerUrlVariable] = server.BaseUrl,
            ["VELMARSH_ANALYTICS_URL"] = server.AnalyticsUrl,
        };
        using var game = GameProcess.Start(environment, GameProcess.AppDll(), display.Name, DataHome, "--script-input", input);
        var peak = 0L;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var deadline = DateTime.UtcNow + SessionLimit;
        while (!game.WaitForExit(TimeSpan.FromMilliseconds(500)))
        {
            peak = Math.Max(peak, PeakResidentKb(game.Id));
            Assert.True(DateTime.UtcNow < deadline, $"the {name} session did not end within {SessionLimit.TotalMinutes} minutes:\n{game.Output}\n{server.Log}");
        }
        _figures.Add($"{name} session: peak resident memory {peak / 1024.0:0} MiB, {clock.Elapsed.TotalSeconds:0} s from launch to close");
        File.WriteAllText(Path.Combine(_shots, name + ".log"), game.Output);
        Assert.True(game.ExitCode == 0, $"the {name} session ended with exit code {game.ExitCode}:\n{game.Output}");
        Assert.DoesNotContain("[Error]", game.Output);
        return game.Output;
    }

    private void AssertShots(PlayScript script, string output)
    {
        var missing = script.Shots.Where(s => !File.Exists(s)).ToList();
        Assert.True(missing.Count == 0, $"screenshots not taken: {string.Join(", ", missing.Select(Path.GetFileName))}\n{output}");
    }

    private JsonElement Profile() => JsonDocument.Parse(Preference(PlayerInfoDataMgr.SAVE_PATH)!).RootElement.Clone();

    // A value of the preference store's file as the game left it.
    private string? Preference(string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(UserFolder, PreferenceStore.DefaultFileName)));
        return prefs.RootElement.TryGetProperty(key, out var entry) ? entry.GetProperty("v").GetString() : null;
    }

    private JsonElement SaveFile(string slot)
    {
        var path = Path.Combine(UserFolder, "saves", slot + ".json");
        Assert.True(File.Exists(path), $"the save menu wrote {slot}: {string.Join(", ", Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName))}");
        return JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
    }

    // VmHWM of a running process (0 once it is gone or where /proc is not there).
    private static long PeakResidentKb(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static string Join<T>(Dictionary<string, T> d) => string.Join(", ", d.Select(p => $"{p.Key} {p.Value}"));

    private void Report(string line)
    {
        _output.WriteLine(line);
        Console.WriteLine(line);
        _figures.Add(line);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
