/*
 * Grows an object in and shrinks it out by scale, switching it off only once the shrink completes.
 */
using System.Numerics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Tweening;

namespace Velmarsh.Game.Presentation;

/// <summary>A pop-in and pop-out scale animation: hidden at scale 0 until <see cref="ShowTween"/>.</summary>
public class SquareTween : Component
{
    protected override void OnFirstRun()
    {
        Transform.LocalScale = Vector3.Zero;
        SceneObject.SetActive(false);
    }

    public void ShowTween()
    {
        // Comes before the tween because OnFirstRun left the object inactive.
        SceneObject.SetActive(true);
        Transform.TweenScale(Vector3.One, 0.2f);
    }

    /// <summary>
    /// Leaves the scale at 0, so the next ShowTween grows from nothing again.
    /// </summary>
    public void DisAppearTween() =>
        Transform.TweenScale(Vector3.Zero, 0.1f).OnComplete(() => SceneObject.SetActive(false));
}
