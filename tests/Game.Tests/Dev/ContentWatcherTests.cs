using Velmarsh.Engine.Hosting;
using Velmarsh.Game.Dev;
using Velmarsh.Story.Reload;

namespace Velmarsh.Game.Tests.Dev;

/// <summary>The watcher over a real folder: the file system's notices come on its threads and reach the main thread as posts.</summary>
public sealed class ContentWatcherTests : IDisposable
{
    private readonly ContentFolder _content = new(("Scripts/甲.txt", "第一句。"), ("Templates/Story/Panel.json", "{}"));

    public ContentWatcherTests() => MainThread.Clear();

    public void Dispose()
    {
        MainThread.Clear();
        _content.Dispose();
    }

    [Fact]
    public void Saved_scripts_and_templates_are_posted_to_the_main_thread_and_side_files_are_not()
    {
        var seen = new List<ReloadTarget>();
        var threads = new HashSet<int>();
        using (new ContentWatcher(_content.Root, t => { seen.Add(t); threads.Add(Environment.CurrentManagedThreadId); }))
        {
            // an editor's save: a swap file, a backup, then the file itself, rewritten in place and through a rename
            _content.Write("Scripts/.甲.txt.swp", "x").Write("Scripts/甲.txt~", "x").Write("Art/new.png", "x");
            _content.Write("Scripts/甲.txt", "第一句，改过。");
            _content.Write("Templates/Story/Panel.json.tmp", "{ }");
            File.Move(Path.Combine(_content.Root, "Templates/Story/Panel.json.tmp"), Path.Combine(_content.Root, "Templates/Story/Panel.json"), overwrite: true);

            // the notices arrive in the file system's own time: wait for them (not a timing check)
            var want = new[] { new ReloadTarget(ReloadKind.Script, "甲"), new ReloadTarget(ReloadKind.Template, "Templates/Story/Panel") };
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!want.All(seen.Contains) && DateTime.UtcNow < deadline)
            {
                Assert.Empty(seen.Except(want)); // nothing but the two files, ever
                SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromMilliseconds(100));
                MainThread.Drain();
            }
            Assert.Equal(want.ToHashSet(), seen.ToHashSet());
        }
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads); // handled on the thread that drains the main queue
    }
}
