/*
 * Damages the shipped skeleton files and passes each result to Check, which accepts a
 * FormatException only if it names the file and the place. A skeleton that reads is put on a new
 * canvas, played and drawn through the headless host, then destroyed, and the log must hold no
 * error at the end. The host and the resource store serve all cases of the test, so a case must
 * take its canvas away again.
 */
using System.Text;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Skeletons;
using Velmarsh.Engine.UI;

namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>
/// Mutated copies of the shipped skeleton files: each is read or refused with a message naming
/// the file and the line or JSON path; one that reads plays every animation (set, queued, mixed)
/// on a canvas for a while and is drawn, and nothing fails.
/// </summary>
public sealed class SkeletonFuzzTests : IDisposable
{
    private const string Target = "skeletons";
    private const string File = "Skeletons/Fuzzed.skeleton.json";
    private static readonly string Content = Path.Combine(FuzzRun.RepoRoot, "content");
    private static readonly string[] Files = Directory.EnumerateFiles(Path.Combine(Content, "Skeletons"), "*" + SkeletonReader.Extension)
        .Order(StringComparer.Ordinal).ToArray();

    private readonly HeadlessHost _host = new();
    private readonly ResourceStore _store = new(Content);

    public SkeletonFuzzTests() => Log.ConsoleEnabled = false;

    [Fact]
    public void Mutated_skeletons_load_and_play_or_are_refused_at_their_place()
    {
        // System.IO.File is written out because the File constant of this class hides the type
        // name.
        var inputs = Files.Select(System.IO.File.ReadAllBytes).ToArray();
        FuzzRun.Cases(Target, inputs, 3000, new Mutator("\"stepped\"", "[0.5, 2, 0.5, -1]", "\"additive\"", "null", "0", "-1", "1e30",
            "\"parent\": \"root\"", "{ \"time\": 0 }", "\"attachment\": null"),
            (_, input) => Check(input));
    }

    private void Check(byte[] input)
    {
        using var log = new CapturingLogSink();
        SkeletonData data;
        try
        {
            data = SkeletonReader.Read(Encoding.UTF8.GetString(input), File, (atlas, sprite) =>
                _store.Load<SpriteAtlas>("Skeletons/" + (atlas ?? "AutoGlow"))?.GetSprite(sprite));
        }
        catch (FormatException e)
        {
            Assert.StartsWith(File + ": ", e.Message);
            // Length + 2 skips the file name and the ": " after it, so a JSON path has to start
            // right there, while ": line " may stand anywhere in the message.
            Assert.True(e.Message[(File.Length + 2)..].StartsWith('$') || e.Message.Contains(": line ", StringComparison.Ordinal), e.Message);
            return;
        }

        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var graphic = new SceneObject("Skeleton", rect: true, parent: canvas.Transform).AddComponent<SkeletonGraphic>();
        graphic.Data = data;
        var state = graphic.AnimationState;
        state.DefaultMix = 0.1f;
        var names = data.Animations.Keys.ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            // With animations a, b and c the rounds are a looped then b, b once then c, c looped
            // then a. A single animation queues itself, as (0 + 1) % 1 is 0, and a skeleton
            // without animations skips the loop.
            state.SetAnimation(0, names[i], loop: i % 2 == 0);
            state.AddAnimation(0, names[(i + 1) % names.Length], loop: true, delay: 0.05f);
            for (var f = 0; f < 8; f++)
            {
                // Eight steps of 0.1 come to 0.8, against a mix of 0.1 and a queue delay of 0.05,
                // so the frames run past both.
                _host.StepFrame(0.1f);
                DrawListBuilder.Build(_host.World);
            }
            graphic.Skeleton.SetToSetupPose();
        }
        SceneObject.Destroy(canvas);
        // One more frame runs after the destroy and before the log is checked, so errors logged
        // during removal count as well.
        _host.StepFrame();
        Assert.True(log.Errors.Count == 0, "a skeleton that loaded failed while playing:\n" + string.Join("\n", log.Errors));
    }

    public void Dispose() => _host.Dispose();
}
