/*
 * Builds a repeatable UI scene, so that frame times from separate runs measure the same content.
 * Register only hands Build to the world under the scene name; Build then creates the camera, the
 * scaled canvas, the images and the text lines. Both loops parent their objects to that one
 * canvas, which must therefore exist first.
 */
using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Samples.Bench;

/// <summary>
/// The scene the windowed frame benchmark draws: a 1080 × 1920 canvas with 300 images (five art
/// textures, mixed sizes, some rotated) and 40 lines of Chinese text. Registered only in benchmark runs.
/// </summary>
public static class FrameBenchScene
{
    /// <summary>Scene name for --scene.</summary>
    public const string Name = "BenchFrame";

    private static readonly string[] Art = { "Art/icon_file", "Art/icon_backlog", "Art/button_round", "Art/keyword_card", "Art/role_frame" };

    /// <summary>Adds the scene to a world.</summary>
    public static void Register(World world) => world.RegisterScene(Name, Build);

    private static void Build(World world)
    {
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.ClearColor = new Color(0.043f, 0.051f, 0.071f);
        var canvasObj = new SceneObject("Canvas", rect: true);
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.FitReference;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        // A missing art file becomes a white 8 × 8 sprite, so the array keeps one entry per path
        // and the modulo below stays valid.
        var sprites = Art.Select(p => ResourceStore.Default.Load<Sprite>(p) ?? new Sprite(Texture.Solid(8, 8, Color.White))).ToArray();
        // The fixed seed repeats the layout; adding, removing or reordering a Next call shifts all
        // later values and changes the measured scene.
        var rng = new Random(7);
        for (var i = 0; i < 300; i++)
        {
            var obj = new SceneObject($"Image{i}", rect: true, parent: canvasObj.Transform);
            var rt = obj.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            // Next excludes its upper bound, so sides run from 48 to 199.
            rt.SizeDelta = new Vector2(rng.Next(48, 200), rng.Next(48, 200));
            rt.AnchoredPosition = new Vector2(rng.Next(0, 1080), rng.Next(0, 1920));
            if (i % 10 == 0) obj.Transform.LocalEulerAngles = new Vector3(0, 0, rng.Next(0, 360));
            var image = obj.AddComponent<Image>();
            image.Sprite = sprites[i % sprites.Length]; // interleaved: a texture change between neighbours, the worst case for batching
            image.Color = new Color(1, 1, 1, 0.85f);
        }
        const string sentence = "沼泽镇的雾，从未散去。侦探在码头边停下脚步，灯火在水面摇晃。";
        for (var i = 0; i < 40; i++)
        {
            var obj = new SceneObject($"Line{i}", rect: true, parent: canvasObj.Transform);
            var rt = obj.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(984, 44);
            // A 46-unit step leaves 2 units between 44-high lines; the last, i = 39, starts at
            // -1818 and ends at -1862, inside the 1920 reference height.
            rt.AnchoredPosition = new Vector2(48, -24 - i * 46);
            var text = obj.AddComponent<Text>();
            // Moves the first i % 7 characters to the end, giving seven different strings of equal
            // length and the same characters.
            text.Value = sentence[(i % 7)..] + sentence[..(i % 7)];
            text.FontSize = 36;
            text.Color = new Color(0.91f, 0.863f, 0.753f);
            text.RaycastTarget = false;
        }
    }
}
