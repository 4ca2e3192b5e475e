using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Story.UI;

/// <summary>
/// The picture of a message's author (a portrait next to the dialogue), drawn by the image on the
/// same object. Changing it to none hides the image; any picture shows it again.
/// </summary>
public class AuthorImage : Component
{
    private Image? _image;

    /// <summary>Where pictures named by path are loaded from (the default store when none).</summary>
    public ResourceStore? Store { get; set; }

    /// <summary>The image drawing the picture.</summary>
    public Image? Image => _image ??= SceneObject.GetComponent<Image>();

    /// <summary>The picture shown; none when empty.</summary>
    public Sprite? Sprite => Image is { Enabled: true } image ? image.Sprite : null;

    /// <summary>True when a picture is shown.</summary>
    public bool HasImage => Sprite != null;

    /// <summary>Raised after the picture changed (none when it was cleared).</summary>
    public event Action<Sprite?>? ImageChanged;

    /// <summary>Shows a picture; none hides the image.</summary>
    public virtual void ChangeImage(Sprite? sprite)
    {
        var image = Image;
        if (image == null)
        {
            Log.Warning($"Author image '{Name}' has no image component to draw with.");
            return;
        }
        image.Sprite = sprite;
        image.Enabled = sprite != null;
        Listeners.InvokeEach(ImageChanged, sprite);
    }

    /// <summary>
    /// Shows the picture at a resource path ("Art/char_lady"); null or empty hides the image, and so
    /// does a path that has no picture (with an error log line).
    /// </summary>
    public virtual void ChangeImage(string? resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath))
        {
            ChangeImage((Sprite?)null);
            return;
        }
        var sprite = (Store ?? ResourceStore.Default).Load<Sprite>(resourcePath);
        if (sprite == null) Log.Error($"Author image: there is no picture at '{resourcePath}'.");
        ChangeImage(sprite);
    }

    /// <summary>Hides the picture.</summary>
    public void ClearImage() => ChangeImage((Sprite?)null);

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _image = SceneObject.GetComponent<Image>();
    }
}
