using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Skeletons;

namespace Velmarsh.Engine.Tests.Skeletons;

/// <summary>Skeleton files written inline, read with a sprite of 4 × 4 white pixels for every name.</summary>
internal static class SkeletonFixture
{
    public static readonly Texture White = Texture.Solid(4, 4, Color.White);

    public static SkeletonData Read(string json) =>
        SkeletonReader.Read(json, "Test.skeleton.json", (_, name) => new Sprite(White) { Name = name });

    /// <summary>
    /// A root, an arm 10 units to the right of it and a hand on the arm's tip; the hand shows a
    /// 20 × 10 box, glowing additively. <paramref name="animations"/> is the "animations" object's body.
    /// </summary>
    public static SkeletonData Arm(string animations) => Read($$"""
        {
          "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root", "x": 10 },
            { "name": "hand", "parent": "arm", "x": 5 }
          ],
          "slots": [
            { "name": "hand", "bone": "hand", "attachment": "box", "color": "#FFFFFF", "blend": "additive",
              "attachments": { "box": { "width": 20, "height": 10 }, "fist": { "width": 8, "height": 8 } } }
          ],
          "animations": { {{animations}} }
        }
        """);

    /// <summary>An animation turning the arm from 0 to <paramref name="to"/> degrees over a second along <paramref name="curve"/>.</summary>
    public static string Turn(string name, float to, string curve = "\"linear\"", float from = 0) =>
        $$"""
        "{{name}}": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": {{from}}, "curve": {{curve}} }, { "time": 1, "angle": {{to}} } ] } } }
        """;

    public static float ArmRotation(Skeleton s) => s.Bones[1].Rotation;
}
