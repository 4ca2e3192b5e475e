/*
 * Collects bones, slots and animations as JSON nodes in the order of the calls, and joins them
 * into one object in Build. Animation returns a second builder that writes straight into a node
 * already stored in the skeleton, so its timelines need no closing call. Names of parents, bones,
 * slots and attachments are written as given, without a check that they exist. Numbers pass
 * through Round on their way into the JSON.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Velmarsh.Tools.Skeletons;

/// <summary>Builds the JSON of a skeleton file (docs/skeletons.md) bone by bone, slot by slot, animation by animation.</summary>
public sealed class SkeletonBuilder(string atlas)
{
    private readonly JsonArray _bones = new();
    private readonly JsonArray _slots = new();
    private readonly JsonObject _animations = new();

    public SkeletonBuilder Bone(string name, string? parent, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        var bone = new JsonObject { ["name"] = name };
        // A root bone has no "parent" key at all, rather than a null one.
        if (parent != null) bone["parent"] = parent;
        // Values equal to the default (0 here, 1 for the scales) are left out to keep the file
        // short.
        Put(bone, "x", x, 0); Put(bone, "y", y, 0); Put(bone, "rotation", rotation, 0);
        Put(bone, "scaleX", scaleX, 1); Put(bone, "scaleY", scaleY, 1);
        _bones.Add(bone);
        return this;
    }

    /// <summary>A slot showing <paramref name="attachment"/> first; each attachment shows the atlas sprite of its name, centred at an offset.</summary>
    public SkeletonBuilder Slot(string name, string bone, string? attachment, string color = "#FFFFFF", bool additive = false,
        params (string Name, float X, float Y)[] attachments)
    {
        var list = new JsonObject();
        foreach (var (a, x, y) in attachments)
        {
            var node = new JsonObject();
            Put(node, "x", x, 0); Put(node, "y", y, 0);
            // Keyed by name, so the same attachment given twice keeps only the later offset.
            list[a] = node;
        }
        var slot = new JsonObject { ["name"] = name, ["bone"] = bone, ["attachment"] = attachment, ["color"] = color };
        if (additive) slot["blend"] = "additive";
        slot["attachments"] = list;
        _slots.Add(slot);
        return this;
    }

    /// <summary>
    /// The node is stored before it has any timelines, and the returned builder fills it in place.
    /// A repeated name replaces the earlier animation. With duration 0 no "duration" key is
    /// written.
    /// </summary>
    public AnimationBuilder Animation(string name, float duration = 0)
    {
        var node = new JsonObject();
        if (duration > 0) node["duration"] = Round(duration);
        _animations[name] = node;
        return new AnimationBuilder(node);
    }

    /// <summary>
    /// Call it once per builder: a JSON node can have only one parent, so a second call throws when
    /// it tries to place the same arrays again.
    /// </summary>
    public JsonObject Build() => new()
    {
        ["atlas"] = atlas,
        ["bones"] = _bones,
        ["slots"] = _slots,
        ["animations"] = _animations,
    };

    internal static void Put(JsonObject o, string key, float value, float unless)
    {
        // Compares the exact value before rounding: the first glow spark's y of 40 * sin(0) = 0 is
        // left out, while 0.00001 would be written as 0.
        if (value != unless) o[key] = Round(value);
    }

    /// <summary>
    /// Widening a float exposes its error, 0.4f becoming 0.4000000059604645; rounding to four
    /// places writes 0.4 again.
    /// </summary>
    internal static double Round(float v) => Math.Round(v, 4);

    /// <summary>"#RRGGBBAA" of channels 0..1.</summary>
    public static string Hex(float r, float g, float b, float a = 1) =>
        string.Create(CultureInfo.InvariantCulture, $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}");

    /// <summary>
    /// Clamps first, so that a channel outside 0..1 still fits two hex digits: 0.85 gives 216.75,
    /// then 217 (D9), and 1.2 gives 255.
    /// </summary>
    private static int B(float c) => (int)MathF.Round(Math.Clamp(c, 0, 1) * 255);
}

/// <summary>A keyframe: a time, its values and the curve to the next keyframe (none: linear).</summary>
public readonly record struct Key(float Time, float A, float B = 0, float[]? Bezier = null, bool Stepped = false);

/// <summary>Timelines of one animation.</summary>
public sealed class AnimationBuilder(JsonObject animation)
{
    /// <summary>Ease in and out, for breathing and fades.</summary>
    public static readonly float[] Smooth = { 0.42f, 0, 0.58f, 1 };
    /// <summary>Quick start, soft landing.</summary>
    public static readonly float[] EaseOut = { 0.15f, 0.6f, 0.35f, 1 };
    /// <summary>Slow start, quick end.</summary>
    public static readonly float[] EaseIn = { 0.55f, 0, 0.85f, 0.4f };

    /// <summary>
    /// Only A is used, as the angle; a B in the key is ignored.
    /// </summary>
    public AnimationBuilder Rotate(string bone, params Key[] keys) => Bone(bone, "rotate", keys, "angle");
    public AnimationBuilder Translate(string bone, params Key[] keys) => Bone(bone, "translate", keys, "x", "y");
    /// <summary>
    /// Both values are needed in each key: B defaults to 0, which would flatten the bone's y scale.
    /// </summary>
    public AnimationBuilder Scale(string bone, params Key[] keys) => Bone(bone, "scale", keys, "x", "y");
    public AnimationBuilder Alpha(string slot, params Key[] keys) => Slot(slot, "alpha", Frames(keys, "alpha"));

    /// <summary>
    /// Unlike Key, these tuples have no stepped form; a null curve leaves the key out, which means
    /// linear.
    /// </summary>
    public AnimationBuilder Color(string slot, params (float Time, string Color, float[]? Bezier)[] keys)
    {
        var list = new JsonArray();
        foreach (var (time, color, bezier) in keys)
        {
            var f = new JsonObject { ["time"] = SkeletonBuilder.Round(time), ["color"] = color };
            if (bezier != null) f["curve"] = Curve(bezier);
            list.Add(f);
        }
        return Slot(slot, "color", list);
    }

    public AnimationBuilder Attach(string slot, params (float Time, string? Name)[] keys)
    {
        var list = new JsonArray();
        foreach (var (time, name) in keys) list.Add(new JsonObject { ["time"] = SkeletonBuilder.Round(time), ["name"] = name });
        return Slot(slot, "attachment", list);
    }

    /// <summary>
    /// Creates the "bones" object and the bone's own object on first use, so several kinds of
    /// timeline gather under one bone. A second call for the same bone and kind replaces the first
    /// timeline.
    /// </summary>
    private AnimationBuilder Bone(string bone, string kind, Key[] keys, params string[] channels)
    {
        var bones = (JsonObject)(animation["bones"] ??= new JsonObject());
        var timelines = (JsonObject)(bones[bone] ??= new JsonObject());
        timelines[kind] = Frames(keys, channels);
        return this;
    }

    private AnimationBuilder Slot(string slot, string kind, JsonArray frames)
    {
        var slots = (JsonObject)(animation["slots"] ??= new JsonObject());
        var timelines = (JsonObject)(slots[slot] ??= new JsonObject());
        timelines[kind] = frames;
        return this;
    }

    /// <summary>
    /// The first channel takes A and the second, if named, takes B. Keys keep the order they are
    /// given in; nothing sorts them by time.
    /// </summary>
    private static JsonArray Frames(Key[] keys, params string[] channels)
    {
        var list = new JsonArray();
        foreach (var k in keys)
        {
            var f = new JsonObject { ["time"] = SkeletonBuilder.Round(k.Time), [channels[0]] = SkeletonBuilder.Round(k.A) };
            if (channels.Length > 1) f[channels[1]] = SkeletonBuilder.Round(k.B);
            // Stepped wins when a key also has a curve.
            if (k.Stepped) f["curve"] = "stepped";
            else if (k.Bezier != null) f["curve"] = Curve(k.Bezier);
            list.Add(f);
        }
        return list;
    }

    /// <summary>
    /// Makes new nodes each time, because the shared curve arrays are used by many keys and a node
    /// can sit in only one place.
    /// </summary>
    private static JsonArray Curve(float[] c) => new(c.Select(v => (JsonNode?)SkeletonBuilder.Round(v)).ToArray());
}
