using Velmarsh.Engine.Diagnostics;
using Velmarsh.Game.Game;

// Usage: Velmarsh.ProfileWriter <data-home> [payload-chars]
// Points the user data folder at <data-home>, loads the profile and saves it generation after
// generation until killed. Generation g stores courage g, chapter g and a guid of one letter
// repeated (the letter of g), so a torn or mixed profile shows. Prints "ready", then "saved g".
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Velmarsh.ProfileWriter <data-home> [payload-chars]");
    return 2;
}
Environment.SetEnvironmentVariable("XDG_DATA_HOME", args[0]);
var size = args.Length > 1 ? int.Parse(args[1]) : 1 << 18;
Log.ConsoleEnabled = false;

var profile = PlayerInfoDataMgr.Instance;
profile.Init();
var generation = profile.CurPlayerInfo.curChapterId;
Console.Out.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    generation++;
    profile.CurPlayerInfo.curChapterId = generation;
    profile.CurPlayerInfo.courageValue = generation;
    profile.CurPlayerInfo.guid = new string((char)('a' + generation % 26), size);
    profile.SaveData();
    Console.Out.WriteLine($"saved {generation}");
    Console.Out.Flush();
}
