/*
 * Times PlainJson on one record: the object graph is turned into text and parsed back in the same
 * run. Setup fills the record once and the runs only read it, so they all serialize the same
 * content. The record types mix public fields, properties, inherited fields, lists, a dictionary
 * and an array, which makes the serializer handle each of these shapes.
 */
using Velmarsh.Engine.Platform;

namespace Velmarsh.Bench.Serialization;

/// <summary>A player-profile-sized record: a few scalars, 200 clues, 60 flags, nested objects, Chinese text.</summary>
public class BenchProfileBase
{
    public string PlayerId = "7f3c2a9e5b1d4c6f8a0e2b4d6f8a1c3e";
    public long CreatedAt = 1_700_000_000_000;
}

public sealed class BenchProfile : BenchProfileBase
{
    public string Nickname { get; set; } = "雾镇侦探";
    public int Level = 37;
    public double PlayHours = 128.75;
    public bool Vip = true;
    public List<BenchClue> Clues = new();
    public Dictionary<string, int> Flags = new();
    public int[] FinishedChapters = Enumerable.Range(1, 24).ToArray();
    public BenchSettings Settings { get; set; } = new();
}

public sealed class BenchClue
{
    public string Id = "";
    public string Text = "";
    public int Chapter;
    public float Weight;
    public List<string> Links = new();
}

public sealed class BenchSettings
{
    public float Music = 0.8f;
    public float Effects = 0.6f;
    public int TextSpeed = 3;
    public string Language = "zh-CN";
}

/// <summary>Writes a profile-sized record and parses it back (one save plus one load).</summary>
public sealed class PlainJsonRoundTripBenchmark : IBenchmark
{
    private BenchProfile _profile = null!;

    public string Name => "serialization/plain-json-profile-roundtrip";

    public void Setup()
    {
        _profile = new BenchProfile();
        // Each clue links to the next one and the seventh after it, wrapping at 200: clue 199
        // links to clue_000 and clue_006, with chapter 19 and weight 49.75.
        for (var i = 0; i < 200; i++)
            _profile.Clues.Add(new BenchClue
            {
                Id = $"clue_{i:000}",
                Text = $"第{i}条线索：门后的脚印通向旧码头，潮水在午夜之前退去。",
                Chapter = i / 10,
                Weight = i * 0.25f,
                Links = { $"clue_{(i + 1) % 200:000}", $"clue_{(i + 7) % 200:000}" },
            });
        for (var i = 0; i < 60; i++) _profile.Flags[$"flag_{i}"] = i % 3;
        Console.WriteLine($"{Name}: {PlainJson.ToJson(_profile).Length} chars per profile");
    }

    // Enough runs for the tiered JIT to settle before the median is taken.
    public int Iterations => 2000;

    public void Run()
    {
        // Both directions count towards the time. The clue count is compared so that a parse that
        // drops list items stops the benchmark instead of reporting a good figure.
        var json = PlainJson.ToJson(_profile);
        if (PlainJson.FromJson<BenchProfile>(json)!.Clues.Count != 200) throw new InvalidOperationException("round trip lost clues");
    }
}
