/*
 * Redraws the world in a loop and times each pass from one start stamp, first after the draw-list
 * build and again after a pixel readback, so the frame time includes the build. The sorted times
 * become one result line for console and log.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmarsh.Engine.Desktop.Rendering;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>Times full redraws of a world in the window (draw-list build + render + GPU finish) for the benchmark script.</summary>
internal static class FrameBenchmark
{
    public static void Run(World world, DrawList list, DrawListRenderer renderer, RenderTarget2D frame, int frames, string name)
    {
        var probe = new Color[1];
        // A zero or negative count still gives one sample, so the lookups below stay in range.
        var samples = new double[Math.Max(1, frames)];
        var builds = new double[samples.Length];
        // Passes -10 to -1 do the full work unrecorded, keeping first-run costs such as JIT
        // compilation out of the figures.
        for (var i = -10; i < samples.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.MarkVisualChange();
            DrawListBuilder.Build(world, list);
            if (i >= 0) builds[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            renderer.Render(list, frame);
            frame.GetData(0, new Rectangle(0, 0, 1, 1), probe, 0, 1); // waits for the GPU to finish the frame
            if (i >= 0) samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        Array.Sort(builds);
        // With 100 samples the median is index 50, the upper middle, and p90 index 90; with one,
        // both are index 0.
        var line = $"desktop/frame-{frame.Width}x{frame.Height} median {samples[samples.Length / 2]:F3} ms   p90 {samples[(int)(samples.Length * 0.9)]:F3} ms   n={samples.Length}   (draw-list build {builds[builds.Length / 2]:F3} ms)   items={list.Items.Count} draw-calls={renderer.LastDrawCalls}";
#pragma warning disable RS0030 // the result line is the program's output for bench/desktop.sh, also when the log is quiet
        Console.WriteLine(line);
#pragma warning restore RS0030
        Diagnostics.Log.Info(line);
    }
}
