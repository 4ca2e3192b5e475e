/*
 * Turns the text of a skeleton file into a SkeletonData in one pass over a parsed JSON tree. Read
 * parses the text and hands the root to a Parser, which builds bones, then slots, then animations,
 * because slots look bones up by name and timelines look up both. Small helpers check the kind of
 * a JSON value before it is read and throw a Fault with its path. Read catches that Fault and adds
 * the file name, so the code below it never needs to know which file it is reading.
 */
using System.Text.Json;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// Reads the skeleton file format (docs/skeletons.md). Every fault is a <see cref="FormatException"/>
/// whose message starts with the file name and then the line (bad JSON) or the JSON path of the
/// faulty value ("$.slots[2].bone: no bone 'arm'").
/// </summary>
public static class SkeletonReader
{
    /// <summary>The extension of skeleton files.</summary>
    public const string Extension = ".skeleton.json";

    /// <summary>
    /// A trailing comma or a comment in the file is accepted; other departures from JSON end up as
    /// a FormatException.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Reads a skeleton file's text. <paramref name="sprites"/> finds a sprite by the name an
    /// attachment gives, from the atlas the file names (or none) — it answers none when missing.
    /// </summary>
    public static SkeletonData Read(string text, string file, Func<string?, string, Sprite?> sprites)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e) { throw new FormatException($"{file}: line {(e.LineNumber ?? 0) + 1}: not valid JSON ({FirstSentence(e.Message)})"); }
        // JsonElement values are views into the document and stop working once it is disposed, so
        // the parser must copy strings and numbers out and leave no element in the result.
        using (doc)
        {
            // Only Fault is translated here. An exception of another type, for instance one thrown
            // by the sprites callback, reaches the caller unchanged.
            try { return new Parser(sprites).Skeleton(doc.RootElement); }
            catch (Fault f) { throw new FormatException($"{file}: {f.Path}: {f.Message}"); }
        }
    }

    private static string FirstSentence(string message)
    {
        // The JSON library appends its own position after the first sentence. "'x' is invalid.
        // LineNumber: 0 | BytePositionInLine: 4." is cut to "'x' is invalid"; with no ". " inside,
        // only the final dot goes.
        var i = message.IndexOf(". ", StringComparison.Ordinal);
        return i < 0 ? message.TrimEnd('.') : message[..i];
    }

    /// <summary>
    /// Carries the JSON path apart from the message, so that Read can put the file name in front of
    /// both.
    /// </summary>
    private sealed class Fault(string path, string message) : Exception(message)
    {
        public string Path { get; } = path;
    }

    /// <summary>
    /// Holds the atlas name of the file being read, so each Read makes its own instance.
    /// </summary>
    private sealed class Parser(Func<string?, string, Sprite?> sprites)
    {
        /// <summary>
        /// These sets are the keys an object may have, compared case-sensitively: "scalex" is
        /// refused, not ignored. A new property must be added to its set as well as read, or files
        /// that use it will fail.
        /// </summary>
        private static readonly HashSet<string> RootKeys = new() { "atlas", "bones", "slots", "animations" };
        private static readonly HashSet<string> BoneKeys = new() { "name", "parent", "x", "y", "rotation", "scaleX", "scaleY" };
        private static readonly HashSet<string> SlotKeys = new() { "name", "bone", "attachment", "color", "blend", "attachments" };
        private static readonly HashSet<string> AttachmentKeys = new() { "sprite", "x", "y", "rotation", "scaleX", "scaleY", "width", "height" };
        private static readonly HashSet<string> AnimationKeys = new() { "duration", "bones", "slots" };
        private static readonly HashSet<string> BoneTimelineKeys = new() { "rotate", "translate", "scale" };
        private static readonly HashSet<string> SlotTimelineKeys = new() { "color", "alpha", "attachment" };

        /// <summary>
        /// Stays null when the file names no atlas; the sprites callback then receives null.
        /// </summary>
        private string? _atlas;

        public SkeletonData Skeleton(JsonElement root)
        {
            Object(root, "$", RootKeys);
            // Must be read before the slots, since Attachment passes the name on with every sprite
            // it looks up.
            if (root.TryGetProperty("atlas", out var atlas)) _atlas = Text(atlas, "$.atlas");
            var bones = Bones(Required(root, "$", "bones"));
            var slots = root.TryGetProperty("slots", out var s) ? Slots(s, bones) : new List<SlotData>();
            var data = new List<SkeletonAnimation>();
            if (root.TryGetProperty("animations", out var anims))
            {
                // The keys here are animation names chosen by the file, so there is no fixed set
                // to check them against. If a name occurs twice, both are parsed and SkeletonData
                // keeps the later one.
                Object(anims, "$.animations", null);
                foreach (var a in anims.EnumerateObject())
                    data.Add(Animation(a.Name, a.Value, $"$.animations.{a.Name}", bones, slots));
            }
            return new SkeletonData(bones, slots, data);
        }

        private static List<BoneData> Bones(JsonElement list)
        {
            Array(list, "$.bones");
            var bones = new List<BoneData>();
            var i = 0;
            foreach (var b in list.EnumerateArray())
            {
                var at = $"$.bones[{i}]";
                Object(b, at, BoneKeys);
                var name = Text(Required(b, at, "name"), at + ".name");
                // Parents, slots and timelines refer to bones by name and take the first match, so
                // a second bone of the same name could never be reached.
                if (bones.Exists(x => x.Name == name)) throw new Fault(at + ".name", $"a second bone named '{name}'");
                BoneData? parent = null;
                if (b.TryGetProperty("parent", out var p))
                {
                    var parentName = Text(p, at + ".parent");
                    // The list holds only the bones read so far, so a bone naming itself or a
                    // later one fails. This yields the parents-first order that Skeleton needs,
                    // both to link a new bone to its parent and to place bones in a single pass.
                    parent = bones.Find(x => x.Name == parentName)
                        ?? throw new Fault(at + ".parent", $"no bone '{parentName}' before this one (parents come first)");
                }
                else if (i > 0) throw new Fault(at, "only the first bone may have no parent");
                // The index equals the position in the list; Skeleton and the bone timelines use
                // it directly as an array index.
                bones.Add(new BoneData(i, name, parent)
                {
                    X = Number(b, at, "x", 0), Y = Number(b, at, "y", 0), Rotation = Number(b, at, "rotation", 0),
                    ScaleX = Number(b, at, "scaleX", 1), ScaleY = Number(b, at, "scaleY", 1),
                });
                i++;
            }
            if (bones.Count == 0) throw new Fault("$.bones", "a skeleton needs at least one bone");
            return bones;
        }

        /// <summary>
        /// Keeps the file's order, which is the draw order, and gives each slot its list position
        /// as index.
        /// </summary>
        private List<SlotData> Slots(JsonElement list, List<BoneData> bones)
        {
            Array(list, "$.slots");
            var slots = new List<SlotData>();
            var i = 0;
            foreach (var s in list.EnumerateArray())
            {
                var at = $"$.slots[{i}]";
                Object(s, at, SlotKeys);
                var name = Text(Required(s, at, "name"), at + ".name");
                if (slots.Exists(x => x.Name == name)) throw new Fault(at + ".name", $"a second slot named '{name}'");
                var boneName = Text(Required(s, at, "bone"), at + ".bone");
                var bone = bones.Find(b => b.Name == boneName) ?? throw new Fault(at + ".bone", $"no bone '{boneName}'");
                var color = s.TryGetProperty("color", out var c) ? ColorOf(c, at + ".color") : Color.White;
                var blend = DrawBlend.Normal;
                if (s.TryGetProperty("blend", out var bl))
                {
                    var text = Text(bl, at + ".blend");
                    blend = text switch
                    {
                        "normal" => DrawBlend.Normal,
                        "additive" => DrawBlend.Additive,
                        _ => throw new Fault(at + ".blend", $"blend '{text}' is neither 'normal' nor 'additive'"),
                    };
                }
                string? attachment = null;
                // An explicit null means the same as leaving the key out: the slot has no
                // attachment in the setup pose.
                if (s.TryGetProperty("attachment", out var a) && a.ValueKind != JsonValueKind.Null) attachment = Text(a, at + ".attachment");
                var slot = new SlotData(i, name, bone) { Color = color, Blend = blend, Attachment = attachment };
                if (s.TryGetProperty("attachments", out var list2))
                {
                    Object(list2, at + ".attachments", null);
                    foreach (var p in list2.EnumerateObject()) slot.AddAttachment(Attachment(p.Name, p.Value, $"{at}.attachments.{p.Name}"));
                }
                // Can only be checked once the slot's attachments have been added above.
                if (attachment != null && slot.FindAttachment(attachment) == null)
                    throw new Fault(at + ".attachment", $"slot '{name}' has no attachment '{attachment}'");
                slots.Add(slot);
                i++;
            }
            return slots;
        }

        private SpriteAttachment Attachment(string name, JsonElement a, string at)
        {
            Object(a, at, AttachmentKeys);
            // Without a "sprite" key the attachment's own name is used, so an attachment "arm"
            // looks for a sprite "arm". If that is missing, the fault still points at ".sprite".
            var spriteName = a.TryGetProperty("sprite", out var sp) ? Text(sp, at + ".sprite") : name;
            var sprite = sprites(_atlas, spriteName)
                ?? throw new Fault(at + ".sprite", _atlas == null ? $"no sprite '{spriteName}' beside the file" : $"no sprite '{spriteName}' in atlas '{_atlas}'");
            // Width and height default to the size of the sprite's rect, so an unsized attachment
            // takes one skeleton unit per unit of that rect.
            return new SpriteAttachment(name, sprite)
            {
                X = Number(a, at, "x", 0), Y = Number(a, at, "y", 0), Rotation = Number(a, at, "rotation", 0),
                ScaleX = Number(a, at, "scaleX", 1), ScaleY = Number(a, at, "scaleY", 1),
                Width = Number(a, at, "width", sprite.Rect.Width), Height = Number(a, at, "height", sprite.Rect.Height),
            };
        }

        private static SkeletonAnimation Animation(string name, JsonElement a, string at, List<BoneData> bones, List<SlotData> slots)
        {
            Object(a, at, AnimationKeys);
            var timelines = new List<Timeline>();
            if (a.TryGetProperty("bones", out var bs))
            {
                Object(bs, at + ".bones", null);
                foreach (var b in bs.EnumerateObject())
                {
                    var bat = $"{at}.bones.{b.Name}";
                    var bone = bones.Find(x => x.Name == b.Name) ?? throw new Fault(bat, $"no bone '{b.Name}'");
                    Object(b.Value, bat, BoneTimelineKeys);
                    if (b.Value.TryGetProperty("rotate", out var r))
                    {
                        // The last part of the path is more than error text: Keys picks its
                        // default value by it.
                        var (t, v, c) = Keys(r, bat + ".rotate", "angle");
                        timelines.Add(new BoneRotateTimeline(bone.Index, t, v, c));
                    }
                    if (b.Value.TryGetProperty("translate", out var tr))
                    {
                        var (t, v, c) = Keys(tr, bat + ".translate", "x", "y");
                        timelines.Add(new BoneTranslateTimeline(bone.Index, t, v, c));
                    }
                    if (b.Value.TryGetProperty("scale", out var sc))
                    {
                        var (t, v, c) = Keys(sc, bat + ".scale", "x", "y");
                        timelines.Add(new BoneScaleTimeline(bone.Index, t, v, c));
                    }
                }
            }
            if (a.TryGetProperty("slots", out var ss))
            {
                Object(ss, at + ".slots", null);
                foreach (var s in ss.EnumerateObject())
                {
                    var sat = $"{at}.slots.{s.Name}";
                    var slot = slots.Find(x => x.Name == s.Name) ?? throw new Fault(sat, $"no slot '{s.Name}'");
                    Object(s.Value, sat, SlotTimelineKeys);
                    if (s.Value.TryGetProperty("color", out var c)) timelines.Add(ColorKeys(c, sat + ".color", slot.Index));
                    if (s.Value.TryGetProperty("alpha", out var al))
                    {
                        var (t, v, cv) = Keys(al, sat + ".alpha", "alpha");
                        timelines.Add(new SlotAlphaTimeline(slot.Index, t, v, cv));
                    }
                    if (s.Value.TryGetProperty("attachment", out var att)) timelines.Add(AttachmentSwitches(att, sat + ".attachment", slot));
                }
            }
            // Zero leaves the length to the last keyframe. SkeletonAnimation takes the larger of
            // the two, so a duration of 1 with a last key at 1.5 gives 1.5.
            var duration = Number(a, at, "duration", 0);
            if (duration < 0) throw new Fault(at + ".duration", "a duration cannot be negative");
            return new SkeletonAnimation(name, timelines, duration);
        }

        // Keyframes {"time", <channels>..., "curve"}; a missing channel value is 0 (1 for scale factors).
        private static (float[] Times, float[] Values, Curve[] Curves) Keys(JsonElement list, string at, params string[] channels)
        {
            var frames = Frames(list, at);
            var times = new float[frames.Count];
            var values = new float[frames.Count * channels.Length];
            var curves = new Curve[frames.Count];
            // Scale keys multiply the setup scale and the others here do not, so a missing "x"
            // becomes 1 for scale and 0 for translate; both leave the setup value as it is.
            var fallback = at.EndsWith(".scale", StringComparison.Ordinal) ? 1f : 0f;
            for (var i = 0; i < frames.Count; i++)
            {
                var (f, fat, time) = frames[i];
                // Only this timeline's channels are allowed beside "time" and "curve", so an
                // "angle" in a translate keyframe is a fault.
                Object(f, fat, new HashSet<string>(channels) { "time", "curve" });
                times[i] = time;
                // Values lie keyframe by keyframe, as CurveTimeline.Sample reads them: with x and
                // y, the y of keyframe 2 is at 2 * 2 + 1 = 5.
                for (var c = 0; c < channels.Length; c++) values[i * channels.Length + c] = Number(f, fat, channels[c], fallback);
                curves[i] = CurveOf(f, fat);
            }
            return (times, values, curves);
        }

        private static SlotColorTimeline ColorKeys(JsonElement list, string at, int slot)
        {
            var frames = Frames(list, at);
            var times = new float[frames.Count];
            var values = new float[frames.Count * 4];
            var curves = new Curve[frames.Count];
            for (var i = 0; i < frames.Count; i++)
            {
                var (f, fat, time) = frames[i];
                Object(f, fat, new HashSet<string> { "time", "color", "curve" });
                // Unlike the channels in Keys, a colour has no default; a keyframe without one is
                // a fault.
                var c = ColorOf(Required(f, fat, "color"), fat + ".color");
                times[i] = time;
                values[i * 4] = c.R; values[i * 4 + 1] = c.G; values[i * 4 + 2] = c.B; values[i * 4 + 3] = c.A;
                curves[i] = CurveOf(f, fat);
            }
            return new SlotColorTimeline(slot, times, values, curves);
        }

        private static SlotAttachmentTimeline AttachmentSwitches(JsonElement list, string at, SlotData slot)
        {
            var frames = Frames(list, at);
            var times = new float[frames.Count];
            var names = new string?[frames.Count];
            for (var i = 0; i < frames.Count; i++)
            {
                var (f, fat, time) = frames[i];
                // Names switch and do not blend, so a "curve" key is refused here.
                Object(f, fat, new HashSet<string> { "time", "name" });
                times[i] = time;
                // The key must be present but may be null, which is stored as a null name.
                var n = Required(f, fat, "name");
                names[i] = n.ValueKind == JsonValueKind.Null ? null : Text(n, fat + ".name");
                if (names[i] != null && slot.FindAttachment(names[i]) == null)
                    throw new Fault(fat + ".name", $"slot '{slot.Name}' has no attachment '{names[i]}'");
            }
            return new SlotAttachmentTimeline(slot.Index, times, names);
        }

        private static List<(JsonElement Frame, string At, float Time)> Frames(JsonElement list, string at)
        {
            Array(list, at);
            var frames = new List<(JsonElement, string, float)>();
            var i = 0;
            // Starts below any time, so a first keyframe at 0 passes the rising check.
            var last = float.NegativeInfinity;
            foreach (var f in list.EnumerateArray())
            {
                var fat = $"{at}[{i}]";
                // Checks only that the keyframe is an object; the caller, which knows the
                // timeline's channels, checks its keys.
                Object(f, fat, null);
                // A missing time is 0, so only the first keyframe can leave it out; a later one
                // would fail the rising check.
                var time = Number(f, fat, "time", 0);
                if (time < 0) throw new Fault(fat + ".time", "a keyframe time cannot be negative");
                // Equal times are refused too, because Sample divides by the time between two
                // neighbouring keyframes.
                if (time <= last) throw new Fault(fat + ".time", $"keyframe times must rise ({time} after {last})");
                last = time;
                frames.Add((f, fat, time));
                i++;
            }
            // Sample reads keyframe 0 even for times before it, so there must be one.
            if (frames.Count == 0) throw new Fault(at, "a timeline needs at least one keyframe");
            return frames;
        }

        private static Curve CurveOf(JsonElement f, string at)
        {
            if (!f.TryGetProperty("curve", out var c)) return Curve.Linear;
            if (c.ValueKind == JsonValueKind.String)
                return c.GetString() switch
                {
                    "linear" => Curve.Linear,
                    "stepped" => Curve.Stepped,
                    var other => throw new Fault(at + ".curve", $"curve '{other}' is not 'linear', 'stepped' or [x1, y1, x2, y2]"),
                };
            // The order of the tests matters: GetArrayLength throws on a value that is not a list,
            // and GetSingle on one that is not a number.
            if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4
                && c.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle())))
            {
                float x1 = c[0].GetSingle(), y1 = c[1].GetSingle(), x2 = c[2].GetSingle(), y2 = c[3].GetSingle();
                // Curve would silently clamp these times; here they are a fault. The progress
                // values y1 and y2 are free, so [0.3, 0, 0.6, 1.4] is accepted and may overshoot.
                if (x1 is < 0 or > 1 || x2 is < 0 or > 1) throw new Fault(at + ".curve", "the control points' times must lie in 0..1");
                return Curve.Bezier(x1, y1, x2, y2);
            }
            throw new Fault(at + ".curve", "a curve is 'linear', 'stepped' or [x1, y1, x2, y2]");
        }

        private static Color ColorOf(JsonElement e, string at)
        {
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return c;
            throw new Fault(at, "a colour is \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        /// <summary>
        /// The fault points at the object that lacks the key, as in "$.bones[1]: 'name' is
        /// missing". A key whose value is null counts as present.
        /// </summary>
        private static JsonElement Required(JsonElement obj, string at, string key) =>
            obj.TryGetProperty(key, out var v) ? v : throw new Fault(at, $"'{key}' is missing");

        /// <summary>
        /// Call this before looking up properties: TryGetProperty throws an
        /// InvalidOperationException on anything but an object, and Read does not translate that.
        /// </summary>
        private static void Object(JsonElement e, string at, HashSet<string>? keys)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new Fault(at, "must be an object");
            if (keys == null) return;
            foreach (var p in e.EnumerateObject())
                if (!keys.Contains(p.Name)) throw new Fault($"{at}.{p.Name}", $"unknown key '{p.Name}'");
        }

        private static void Array(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.Array) throw new Fault(at, "must be a list");
        }

        private static string Text(JsonElement e, string at) =>
            e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s ? s : throw new Fault(at, "must be a non-empty text");

        /// <summary>
        /// The default applies only when the key is absent; a null or a quoted number is a fault.
        /// </summary>
        private static float Number(JsonElement obj, string at, string key, float fallback)
        {
            if (!obj.TryGetProperty(key, out var v)) return fallback;
            // A number too large for a float, such as 1e50, can come back as infinity, which the
            // finite check refuses before it reaches a pose.
            if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw new Fault($"{at}.{key}", "must be a number");
            return v.GetSingle();
        }
    }
}
