/*
 * Builds 200 groups of ten spinning objects in a headless host and times one host tick per run.
 * The host and its objects live on from run to run, so the angles keep growing. Setup steps one
 * frame beforehand, outside the timed part.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Bench.Core;

/// <summary>One 60 Hz frame (with its fixed steps) of a scene of 2 000 objects, each with an updating component.</summary>
public sealed class SceneUpdateBench : IBenchmark
{
    private HeadlessHost _host = null!;

    public string Name => "engine/frame-2000-objects";

    private sealed class Spinner : Component
    {
        private float _angle;
        protected override void OnFixedStep() => _angle += 0.5f;
        protected override void OnFrame() => Transform.LocalPosition = new Vector3(MathF.Sin(_angle), MathF.Cos(_angle), 0);
    }

    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 200; i++)
        {
            var group = new SceneObject($"group{i}");
            // Nine items and the group itself carry a Spinner, so 200 groups give 2 000 of them.
            for (var j = 0; j < 9; j++) new SceneObject($"item{j}", parent: group.Transform).AddComponent<Spinner>();
            group.AddComponent<Spinner>();
        }
        _host.StepFrame();
    }

    public void Run() => _host.Tick(1.0 / 60.0);
}
