using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game;

/// <summary>
/// Heat haze over the game camera's picture. A second camera, the normal camera, draws the objects
/// on the <see cref="normalMask"/> layers into a distortion map (grey where nothing shimmers); a
/// full-screen pass then reads each pixel of the picture a little aside, by the map and
/// <see cref="strength"/>. Without a window the map and the pass are only data and nothing is drawn.
/// </summary>
/// <remarks>
/// Each enable builds a new normal camera, map and pass; a disable removes the normal camera at
/// once and stops the pass. The game controller switches the effect off when a water level's
/// check starts.
/// </remarks>
[Loadable]
public sealed class ImageEffect_Varnel_Heatwave : Component
{
    public const string HeatDistortionShader = "Hidden/ImageEffects/Varnel/HeatDistortion";
    public const string DistortionMapReplacementShader = "Hidden/ImageEffects/Varnel/DistortionMapReplacement";
    public const string DistortionTexProperty = "_DistortionTex";
    public const string StrengthProperty = "_Strength";
    public const string NormalCameraName = "ImageEffect_Varnel_HeatDistortion_Camera";

    /// <summary>The folder of the data the shader names are found in: "Shaders/" + name + ".fs".</summary>
    public const string ShaderFolder = "Shaders/";

    /// <summary>
    /// The map's "no offset" grey: the middle of the channels, as 128 of 255 so that a cleared
    /// 8-bit map holds it exactly and the picture does not creep where no air is hot.
    /// </summary>
    public static readonly Color NoOffset = new(128f / 255f, 128f / 255f, 128f / 255f, 1f);

    /// <summary>The farthest the replacement shader draws the map from <see cref="NoOffset"/>, per channel.</summary>
    public const float MapReach = 0.08f;

    /// <summary>The game camera the effect works on.</summary>
    public Camera? camera;

    private Camera? _normalCamera;

    private ScreenPass? _postEffectMaterial;

    /// <summary>The layers whose objects make the air shimmer.</summary>
    public LayerMask normalMask;

    /// <summary>How far the picture is pushed aside where the map is strongest, in picture sizes.</summary>
    public float strength = 0.1f;

    /// <summary>The camera drawing the distortion map, while the effect is on.</summary>
    public Camera? NormalCamera => _normalCamera;

    /// <summary>The full-screen pass over the game camera's picture, from the latest enable.</summary>
    public ScreenPass? PostEffectMaterial => _postEffectMaterial;

    /// <summary>Makes the normal camera under the game camera, unless there is no game camera or it exists.</summary>
    public void CreateNormalCamera()
    {
        if (camera == null || _normalCamera != null)
        {
            return;
        }

        GameObject obj = Scene.CreateObject(NormalCameraName, camera.Transform);
        obj.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        _normalCamera = obj.AddComponent<Camera>();
        _normalCamera.CopyFrom(camera);
        _normalCamera.background = NoOffset;
        _normalCamera.cullingMask = normalMask;
        _normalCamera.replacementShader = ShaderFolder + DistortionMapReplacementShader;
    }

    protected override void OnEnable()
    {
        CreateNormalCamera();
        if (_normalCamera == null)
        {
            Runtime.Log.Error($"ImageEffect_Varnel_Heatwave on '{Name}' has no \"camera\": set it to the game camera (\"#id\"); the heat haze stays off.");
            return;
        }

        // The map has half the picture's size along each axis, taken now: the haze's offsets vary
        // smoothly, so a quarter of the pixels, read filtered, shimmer the same, and a software
        // driver keeps a quarter of the memory.
        var map = new RenderTexture(Math.Max(1, Runtime.Screen.Width / 2), Math.Max(1, Runtime.Screen.Height / 2));
        _normalCamera.targetTexture = map;
        if (_postEffectMaterial != null)
        {
            Scene.Destroy(_postEffectMaterial);
        }

        _postEffectMaterial = camera!.GameObject.AddComponent<ScreenPass>();
        _postEffectMaterial.shader = ShaderFolder + HeatDistortionShader;
        _postEffectMaterial.SetTexture(DistortionTexProperty, map);

        // The haze moves only pixels where hot air is in the map: the pass is drawn over the box of
        // what the normal camera drew, and not at all while nothing hot is in view.
        _postEffectMaterial.boundedBy = DistortionTexProperty;
        SetStrength();
    }

    protected override void Update()
    {
        if (_postEffectMaterial != null && _postEffectMaterial.Enabled)
        {
            SetStrength();
        }
    }

    private void SetStrength()
    {
        _postEffectMaterial!.SetFloat(StrengthProperty, strength);
        _postEffectMaterial.reach = MathF.Abs(strength) * MapReach;
    }

    protected override void OnDisable()
    {
        if (_normalCamera != null)
        {
            Scene.Destroy(_normalCamera.GameObject);
            _normalCamera = null;
        }

        // The pass would keep shimmering over a map nobody draws any more.
        if (_postEffectMaterial != null)
        {
            _postEffectMaterial.Enabled = false;
        }
    }
}
