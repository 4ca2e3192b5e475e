using System.Diagnostics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Story.State;
using Velmarsh.Tests.SaveWriter;

// Usage: Velmarsh.SaveWriter <folder> <save|quick> <generation> <kill-at-step>
// Writes generation <generation> into slot "save1" (save) or the quick-save rotation (quick) of
// the saves folder <folder>, and kills itself just before file-system step <kill-at-step>
// (numbered from 1; 0 = never: it then prints "step <n> <what>" for each). Prints
// "steps <count> <saved>" when it was not killed.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: Velmarsh.SaveWriter <folder> <save|quick> <generation> <kill-at-step>");
    return 2;
}
Log.ConsoleEnabled = false;
var folder = args[0];
var generation = int.Parse(args[2]);
var killAt = int.Parse(args[3]);
var slots = new GameStateSlotManager(SaveGenerations.Configuration(folder));
var step = 0;
using (AtomicFile.HookSteps(what =>
       {
           if (++step == killAt) Process.GetCurrentProcess().Kill();
           if (killAt == 0) Console.Out.WriteLine($"step {step} {what}");
       }))
{
    var saved = args[1] == "quick"
        ? slots.SaveRotating(SaveGenerations.Configuration(folder).QuickSaveSlotIds, SaveGenerations.Data(generation), SaveGenerations.Thumbnail(generation))
        : slots.Save(SaveGenerations.PlainSlot, SaveGenerations.Data(generation), SaveGenerations.Thumbnail(generation));
    Console.Out.WriteLine($"steps {step} {saved}");
}
return 0;
