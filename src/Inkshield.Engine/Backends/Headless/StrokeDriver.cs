using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine.Backends.Headless;

/// <summary>
/// Plays a <see cref="Stroke"/> through a scripted pointer, one point per frame, converting world
/// points to screen pixels with the scene's main camera at each frame.
/// </summary>
public sealed class StrokeDriver
{
    private readonly Runtime _runtime;
    private readonly ScriptedPointer _pointer;
    private readonly Stroke _stroke;
    private int _next;

    public StrokeDriver(Runtime runtime, ScriptedPointer pointer, Stroke stroke)
    {
        _runtime = runtime;
        _pointer = pointer;
        _stroke = stroke;
    }

    /// <summary>True once the pointer has been released after the last point.</summary>
    public bool Finished { get; private set; }

    /// <summary>True on the frame the release is fed (set by <see cref="BeforeFrame"/>).</summary>
    public bool ReleasingThisFrame { get; private set; }

    /// <summary>Sets the pointer for the frame about to run, which starts <paramref name="time"/> seconds into the stroke's clock.</summary>
    public void BeforeFrame(double time)
    {
        ReleasingThisFrame = false;
        if (Finished || time + 1e-9 < _stroke.Start)
        {
            return;
        }

        if (_next == _stroke.Points.Count)
        {
            _pointer.Down = false;
            Finished = true;
            ReleasingThisFrame = true;
            return;
        }

        Camera? camera = Camera.FindMain(_runtime.Scene);
        if (camera is not null)
        {
            _pointer.Position = camera.WorldToScreenPoint(_stroke.Points[_next]);
        }

        _pointer.Down = true;
        _next++;
    }
}
