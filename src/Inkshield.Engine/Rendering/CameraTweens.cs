using Inkshield.Engine.Tweens;

namespace Inkshield.Engine.Rendering;

/// <summary>Tweens of the camera.</summary>
public static class CameraTweens
{
    /// <summary>Zooms by tweening the half-height of the view to <paramref name="orthographicSize"/> world units.</summary>
    public static Tween SizeTo(this Camera camera, float orthographicSize, float duration)
    {
        var tween = TweenValues.Of(camera, () => camera.orthographicSize, s => camera.orthographicSize = s, orthographicSize, duration);
        return camera.Runtime.Tweens.Add(tween);
    }
}
