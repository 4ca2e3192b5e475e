using System.Diagnostics;
using System.Reflection;

namespace Velmarsh.Bench;

/// <summary>One measured operation. The runner warms it up, then times many runs and prints the median.</summary>
public interface IBenchmark
{
    /// <summary>Name printed in the report, e.g. "engine/update-2000-objects".</summary>
    string Name { get; }

    /// <summary>Builds what the runs need; not timed.</summary>
    void Setup();

    /// <summary>One timed run.</summary>
    void Run();

    /// <summary>Runs to time after warm-up.</summary>
    int Iterations => 200;
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Timed code logs (saves, loads); the report is the only output wanted here.
        Velmarsh.Engine.Diagnostics.Log.ConsoleEnabled = false;
        var filter = args.FirstOrDefault() ?? "";
        var benches = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .Where(b => b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(b => b.Name)
            .ToList();
        foreach (var bench in benches)
        {
            bench.Setup();
            for (var i = 0; i < Math.Max(5, bench.Iterations / 10); i++) bench.Run();
            var samples = new double[bench.Iterations];
            for (var i = 0; i < samples.Length; i++)
            {
                var start = Stopwatch.GetTimestamp();
                bench.Run();
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(samples);
            Console.WriteLine($"{bench.Name,-48} median {samples[samples.Length / 2],9:F3} ms   p90 {samples[(int)(samples.Length * 0.9)],9:F3} ms   n={samples.Length}");
        }
        return 0;
    }
}
