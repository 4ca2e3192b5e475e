using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;

namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A slot of a skeleton file: a place on a bone that shows one of its attachments (or none), in a
/// colour, with a blend mode. Slots draw in the order of <see cref="Index"/> (later on top).
/// </summary>
public sealed class SlotData
{
    private readonly Dictionary<string, SpriteAttachment> _attachments = new(StringComparer.Ordinal);

    /// <summary>Creates a slot.</summary>
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    /// <summary>Position in the draw order.</summary>
    public int Index { get; }

    /// <summary>Name, unique in the skeleton.</summary>
    public string Name { get; }

    /// <summary>The bone the slot follows.</summary>
    public BoneData Bone { get; }

    /// <summary>Setup colour (multiplies the attachment's sprite).</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>Name of the attachment shown in the setup pose, or none.</summary>
    public string? Attachment { get; init; }

    /// <summary>How the slot's attachment is blended over what lies below.</summary>
    public DrawBlend Blend { get; init; }

    /// <summary>The attachments the slot can show, by name.</summary>
    public IReadOnlyDictionary<string, SpriteAttachment> Attachments => _attachments;

    /// <summary>Adds (or replaces) an attachment the slot can show, under its name.</summary>
    public void AddAttachment(SpriteAttachment attachment) => _attachments[attachment.Name] = attachment;

    /// <summary>The attachment of a name, or none.</summary>
    public SpriteAttachment? FindAttachment(string? name) => name != null && _attachments.TryGetValue(name, out var a) ? a : null;
}
