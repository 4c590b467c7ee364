using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Tweens;

namespace Inkshield.Game;

/// <summary>The game camera's controller: on a win it zooms in on the character.</summary>
[Loadable]
public sealed class CameraController : Component
{
    public const float WinSize = 5f;
    public const float WinSeconds = 0.5f;
    public const float WinLift = 0.25f;

    /// <summary>The registered controller of the "Game" scene being played.</summary>
    public static CameraController? instances
    {
        get => Engine.Runtime.Current.Services.Find<CameraController>();
        set => Engine.Runtime.Current.Services.Set(value);
    }

    public Camera? camera;

    // The starting view is the stage: a level draws its backdrop and ground over exactly that box.
    private Vector2 _stageMin;
    private Vector2 _stageMax;

    /// <summary>Where the win zoom takes the camera's centre; the win screen lays its ribbon out from it.</summary>
    public Vector2 WinCentre { get; private set; }

    /// <summary>
    /// Zooms to a half-height of 5 centred a quarter unit above the character, held inside the stage
    /// so that nothing beyond the backdrop comes into view; without a character, only zooms.
    /// </summary>
    public void SetWin()
    {
        if (camera == null)
        {
            return;
        }

        camera.SizeTo(WinSize, WinSeconds);
        WinCentre = camera.Transform.Position;
        Player? player = Scene.FindObjectOfType<Player>();
        if (player != null)
        {
            Vector2 at = player.Transform.Position;
            WinCentre = InsideStage(new Vector2(at.X, at.Y + WinLift), WinSize * Runtime.Screen.Aspect, WinSize);
            camera.Transform.MoveTo(WinCentre, WinSeconds);
        }
    }

    protected override void Start()
    {
        if (instances == null)
        {
            instances = this;
        }

        if (camera != null)
        {
            var half = new Vector2(camera.HalfWidth, camera.orthographicSize);
            _stageMin = camera.Transform.Position - half;
            _stageMax = camera.Transform.Position + half;
            WinCentre = camera.Transform.Position;
        }
    }

    private Vector2 InsideStage(Vector2 centre, float halfWidth, float halfHeight) => new(
        Math.Clamp(centre.X, _stageMin.X + halfWidth, Math.Max(_stageMin.X + halfWidth, _stageMax.X - halfWidth)),
        Math.Clamp(centre.Y, _stageMin.Y + halfHeight, Math.Max(_stageMin.Y + halfHeight, _stageMax.Y - halfHeight)));
}
