using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Skeletons;

/// <summary>A slot of a posed skeleton: its colour and the attachment it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    /// <summary>The slot's setup.</summary>
    public SlotData Data { get; }

    /// <summary>The bone it follows.</summary>
    public Bone Bone { get; }

    /// <summary>Colour (multiplies the sprite).</summary>
    public Color Color { get; set; }

    /// <summary>The attachment shown, or none.</summary>
    public SpriteAttachment? Attachment { get; private set; }

    /// <summary>Shows the slot's attachment of a name (none, or a name the slot lacks: nothing).</summary>
    public void SetAttachment(string? name) => Attachment = Data.FindAttachment(name);

    /// <summary>Puts colour and attachment back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.FindAttachment(Data.Attachment);
    }
}
