using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Tweening;

/// <summary>Tweens of transforms and colours; the transform or colour target is the tween's target.</summary>
public static class TransformTweens
{
    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    /// <summary>Moves the local X coordinate (the others are left as they are).</summary>
    public static ValueTween<float> TweenLocalMoveX(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, to, duration).SetTarget(t);

    /// <summary>Moves the local Y coordinate (the others are left as they are).</summary>
    public static ValueTween<float> TweenLocalMoveY(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, to, duration).SetTarget(t);

    /// <summary>Moves the world position.</summary>
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    /// <summary>Moves a rect transform's anchored position.</summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration).SetTarget(t);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>Scales the local scale to <paramref name="to"/> on all axes.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the local rotation to Euler angles in degrees, along the shortest arc.</summary>
    public static ValueTween<Quaternion> TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, Transform.FromEuler(eulerDegrees), duration).SetTarget(t);

    /// <summary>Tweens the colour of a colour target.</summary>
    public static ValueTween<Color> TweenColor(this IColorTarget target, Color to, float duration) =>
        Tweens.To(() => target.Color, c => target.Color = c, to, duration).SetTarget(target);

    /// <summary>Tweens only the alpha of a colour target.</summary>
    public static ValueTween<float> TweenAlpha(this IColorTarget target, float to, float duration) =>
        Tweens.Alpha(() => target.Color, c => target.Color = c, to, duration).SetTarget(target);
}
