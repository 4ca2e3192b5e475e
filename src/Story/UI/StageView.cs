/*
 * Turns calls that show, move, hide or restore the stage into images below it and keeps a record
 * of what is shown. The record consists of Background and the roster; both change before the first
 * await of a transition, so a state read halfway through a fade already gives the end result.
 * Images follow that record: characters sit in a dictionary by id, while the background has a
 * current image and an outgoing one. Transitions run frame by frame on the world's clock, and
 * Restore replaces the whole picture at once without any fade.
 */
using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Timing;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Runtime;

namespace Velmarsh.Story.UI;

/// <summary>
/// The stage behind the printer: a full-screen background and character sprites. Resource names
/// become sprite paths through <see cref="BackgroundPath"/> and <see cref="CharacterPath"/>
/// ("bg_study" → "Art/bg_study", "lady" → "Art/char_lady", pose "smile" → "Art/char_lady_smile",
/// falling back to the plain sprite). The state turns at the start of a transition, as saves expect.
/// </summary>
public class StageView : CustomUI, IStageView
{
    /// <summary>
    /// Holds the character states; an id can be here with no entry in the image dictionary when its
    /// sprite could not be loaded.
    /// </summary>
    private readonly CharacterRoster _roster = new();
    private readonly Dictionary<string, Image> _characterImages = new(StringComparer.Ordinal);
    private Image? _backgroundImage;
    /// <summary>
    /// The background being replaced, kept on screen until the transition ends, or until a newer
    /// change or Restore destroys it.
    /// </summary>
    private Image? _previousBackground;

    /// <summary>Creates the stage: at the bottom, shown from the start.</summary>
    public StageView()
    {
        SortingOrder = UISortingOrders.Stage;
        // Keeps the stage out of the manager's list of saved visible UIs, so resetting or
        // restoring that list leaves it shown; what it displays comes back through Restore.
        SaveVisibility = false;
        VisibleOnStart = true;
    }

    /// <summary>Format of a background's sprite path ({0} = resource name).</summary>
    public string BackgroundPath { get; set; } = "Art/{0}";

    /// <summary>Format of a character's sprite path ({0} = id).</summary>
    public string CharacterPath { get; set; } = "Art/char_{0}";

    /// <summary>Format of a character pose's sprite path ({0} = id, {1} = pose).</summary>
    public string CharacterPosePath { get; set; } = "Art/char_{0}_{1}";

    /// <summary>Height above the screen's bottom where characters stand at y = 0 (the dialogue box's top edge).</summary>
    public float CharacterBaseline { get; set; } = 512f;

    /// <summary>Where background images go (this object when not set).</summary>
    public RectTransform? BackgroundLayer { get; set; }

    /// <summary>Where character images go (this object when not set).</summary>
    public RectTransform? CharacterLayer { get; set; }

    /// <summary>Where sprites are loaded from (the default store when none).</summary>
    public ResourceStore? Store { get; set; }

    /// <inheritdoc />
    public string? Background { get; private set; }

    /// <inheritdoc />
    public IReadOnlyList<CharacterState> Characters => _roster.Characters;

    /// <summary>The image of the background; none when there is none.</summary>
    public Image? BackgroundImage => _backgroundImage;

    /// <inheritdoc />
    public async Task ShowBackgroundAsync(string? resource, float fade, CancellationToken token = default)
    {
        Background = string.IsNullOrEmpty(resource) ? null : resource;
        // A change made during an earlier transition drops that transition's outgoing image, so at
        // most the current and one previous background remain.
        if (_previousBackground != null) SceneObject.Destroy(_previousBackground.SceneObject);
        var old = _backgroundImage;
        _previousBackground = old;
        _backgroundImage = Background == null ? null : CreateBackground(Background);
        if (_backgroundImage != null) _backgroundImage.Color = WithAlpha(_backgroundImage.Color, fade > 0 ? 0f : 1f);
        // Only one image is faded: the new one in while the old keeps its alpha, or, when there is
        // no new one, the old one out.
        if (fade > 0 && _backgroundImage != null) await FadeAsync(_backgroundImage, 1f, fade, token);
        else if (fade > 0 && old != null) await FadeAsync(old, 0f, fade, token);
        // Another call may have taken over during the fade. If A→B is still running when B→C
        // starts, the second call destroys A and makes B the previous image; the first call then
        // finds B instead of A here and leaves it alone.
        if (old != null && _previousBackground == old)
        {
            SceneObject.Destroy(old.SceneObject);
            _previousBackground = null;
        }
    }

    /// <inheritdoc />
    public async Task ShowCharacterAsync(string id, string? pose, Vector2? position, float fade, CancellationToken token = default)
    {
        // The roster takes the change first, so the character counts as shown even when no picture
        // is found below.
        var (current, state) = _roster.Show(id, pose, position);
        var image = PlaceCharacter(state);
        if (image == null) return;
        // Only a character who was not yet in the roster fades in; for one already there, a new
        // pose or position appears at once at full alpha.
        if (current == null && fade > 0)
        {
            image.Color = WithAlpha(image.Color, 0f);
            await FadeAsync(image, 1f, fade, token);
        }
        else image.Color = WithAlpha(image.Color, 1f);
    }

    /// <inheritdoc />
    public async Task<bool> MoveCharacterAsync(string id, Vector2 position, float duration, CancellationToken token = default)
    {
        if (!_roster.TryMove(id, position, out var from)) return false;
        // The roster has already accepted the move, so the result is true even though there is no
        // image to animate.
        if (!_characterImages.TryGetValue(id, out var image)) return true;
        if (duration > 0)
        {
            var time = World.Current.Time;
            var start = time.SinceStartPrecise;
            while (true)
            {
                await EngineTasks.NextFrame(token);
                // Progress comes from elapsed time, not from a frame count: 0.2 s into a 0.5 s
                // move gives 0.4, so x going from 0.2 to 0.7 stands at 0.4.
                var t = (float)Math.Clamp((time.SinceStartPrecise - start) / duration, 0d, 1d);
                Place(image.RectTransform, Vector2.Lerp(from, position, t));
                if (t >= 1f) break;
            }
        }
        // With a duration of zero or less this is the only placement, and the character jumps to
        // the target.
        Place(image.RectTransform, position);
        return true;
    }

    /// <inheritdoc />
    public async Task<bool> HideCharacterAsync(string id, float fade, CancellationToken token = default)
    {
        if (!_roster.Remove(id)) return false;
        // The image leaves the dictionary before the fade, so showing the same id meanwhile
        // creates a fresh image instead of reusing one about to be destroyed.
        if (_characterImages.Remove(id, out var image))
        {
            if (fade > 0) await FadeAsync(image, 0f, fade, token);
            SceneObject.Destroy(image.SceneObject);
        }
        return true;
    }

    /// <inheritdoc />
    public async Task HideAllCharactersAsync(float fade, CancellationToken token = default)
    {
        _roster.Clear();
        // Copied because the dictionary is emptied before the fades, which still need the images;
        // characters shown meanwhile are not in this array and survive the clean-up.
        var images = _characterImages.Values.ToArray();
        _characterImages.Clear();
        // The fades run side by side, so hiding several characters takes as long as hiding one.
        if (fade > 0) await Task.WhenAll(images.Select(i => FadeAsync(i, 0f, fade, token)));
        foreach (var image in images) SceneObject.Destroy(image.SceneObject);
    }

    /// <inheritdoc />
    public void Restore(string? background, IEnumerable<CharacterState> characters)
    {
        foreach (var image in _characterImages.Values) SceneObject.Destroy(image.SceneObject);
        _characterImages.Clear();
        _roster.Clear();
        if (_previousBackground != null) SceneObject.Destroy(_previousBackground.SceneObject);
        if (_backgroundImage != null) SceneObject.Destroy(_backgroundImage.SceneObject);
        // Clearing this also stops a background change still waiting on its fade from destroying
        // its old image a second time.
        _previousBackground = null;
        Background = string.IsNullOrEmpty(background) ? null : background;
        _backgroundImage = Background == null ? null : CreateBackground(Background);
        foreach (var c in characters)
        {
            _roster.Add(c);
            if (PlaceCharacter(c) is { } image) image.Color = WithAlpha(image.Color, 1f);
        }
    }

    /// <summary>
    /// A missing sprite still yields an image, a plain dark fill, so the stage keeps a background
    /// and the transitions work as usual.
    /// </summary>
    private Image? CreateBackground(string resource)
    {
        var sprite = LoadSprite(string.Format(System.Globalization.CultureInfo.InvariantCulture, BackgroundPath, resource));
        if (sprite == null) Log.Error($"The stage has no background picture '{resource}'.");
        var obj = new SceneObject(SceneObject.World, "Background " + resource, rect: true, (BackgroundLayer ?? (Transform)Transform));
        obj.RectTransform!.Stretch();
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = sprite == null ? new Color(0.043f, 0.051f, 0.071f) : Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Finds the sprite, then creates or updates the character's image; when no sprite is found it
    /// returns null and leaves an existing image as it was. Alpha is left to the caller.
    /// </summary>
    private Image? PlaceCharacter(CharacterState state)
    {
        var sprite = (state.Pose is { Length: > 0 } pose ? LoadSprite(Format(CharacterPosePath, state.Id, pose)) : null)
                     ?? LoadSprite(Format(CharacterPath, state.Id, state.Pose ?? ""));
        if (sprite == null)
        {
            Log.Error($"The stage has no picture for character '{state.Id}'{(state.Pose is null ? "" : $" (pose '{state.Pose}')")}.");
            return null;
        }
        // An existing image is reused, so a pose change swaps the sprite without creating a second
        // object for the id.
        if (!_characterImages.TryGetValue(state.Id, out var image))
        {
            var obj = new SceneObject(SceneObject.World, "Character " + state.Id, rect: true, (CharacterLayer ?? (Transform)Transform));
            image = obj.AddComponent<Image>();
            image.RaycastTarget = false;
            _characterImages[state.Id] = image;
        }
        image.Sprite = sprite;
        var rt = image.RectTransform;
        // Anchored to the parent's bottom-left corner with the pivot at the bottom centre, so the
        // position set by Place is where the middle of the sprite's lower edge stands.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = image.NativeSize;
        Place(rt, state.Position);
        return image;
    }

    // x: fraction of the stage's width from the left; y: fraction of its height above the baseline
    private void Place(RectTransform rt, Vector2 position)
    {
        // The size is that of the stage's own rect, with 1080×1920 standing in while there is no
        // rect or its width is zero. At that size and the default baseline, position (0.5, 0.1)
        // becomes x = 540 and y = 512 + 192 = 704.
        var size = (SceneObject.RectTransform?.Rect.Size is { } s && s.X > 0) ? s : new Vector2(1080, 1920);
        rt.AnchoredPosition = new Vector2(position.X * size.X, CharacterBaseline + position.Y * size.Y);
    }

    private Sprite? LoadSprite(string path) => (Store ?? ResourceStore.Default).Load<Sprite>(path);

    private static string Format(string format, string id, string pose) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, id, pose);

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    /// <summary>
    /// Starts from the image's present alpha, so a fade out that begins at 0.6 is at 0.3 halfway.
    /// The loop ends once the image is destroyed, which lets another call remove it mid-fade.
    /// Callers pass only durations above zero, as the elapsed time is divided by it.
    /// </summary>
    private static async Task FadeAsync(Image image, float to, float duration, CancellationToken token)
    {
        var time = World.Current.Time;
        var start = time.SinceStartPrecise;
        var from = image.Color.A;
        while (!image.IsDestroyed)
        {
            await EngineTasks.NextFrame(token);
            var t = (float)Math.Clamp((time.SinceStartPrecise - start) / duration, 0d, 1d);
            image.Color = WithAlpha(image.Color, from + (to - from) * t);
            if (t >= 1f) return;
        }
    }
}
