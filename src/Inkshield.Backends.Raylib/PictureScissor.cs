using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The GPU's scissor over the picture: the region drawn again this time (<see cref="PictureTrace.Region"/>),
/// narrowed by the interface's clip where one is in force, or none while the whole picture is
/// drawn unclipped. Everything drawn into the picture goes through it, so that a clip ending
/// inside a region does not lift the region's own.
/// </summary>
internal sealed class PictureScissor
{
    private readonly PictureTrace _trace;
    private (int X, int Y, int Width, int Height)? _clip;
    private bool _on;
    private uint _held;

    public PictureScissor(PictureTrace trace) => _trace = trace;

    /// <summary>
    /// Keeps <paramref name="picture"/> the target until <see cref="Release"/>, through every
    /// <see cref="BeginPicture"/> and <see cref="EndPicture"/> of it: a software driver draws what
    /// it was given each time the target changes, waking every one of its threads, so the regions
    /// of a frame, the world's and the interface's drawing of each, are drawn in one go.
    /// </summary>
    public void Hold(RenderTexture2D picture)
    {
        RL.BeginTextureMode(picture);
        _held = picture.Id;
    }

    public void Release()
    {
        if (_held != 0)
        {
            Off();
            RL.EndTextureMode();
            _held = 0;
        }
    }

    /// <summary>Makes <paramref name="picture"/> the target, under the region's scissor.</summary>
    public void BeginPicture(RenderTexture2D picture)
    {
        if (_held == 0 || _held != picture.Id)
        {
            RL.BeginTextureMode(picture);
        }

        Apply();
    }

    public void EndPicture()
    {
        Off();
        if (_held != 0)
        {
            Rlgl.DrawRenderBatchActive();
            return;
        }

        RL.EndTextureMode();
    }

    /// <summary>Clips what follows to the picture pixels from (<paramref name="x"/>, <paramref name="y"/>), top-left, within the region.</summary>
    public void Clip(int x, int y, int width, int height)
    {
        _clip = (x, y, width, height);
        Apply();
    }

    public void Unclip()
    {
        _clip = null;
        Apply();
    }

    private void Apply()
    {
        (int X, int Y, int Width, int Height)? region = _trace.Region;
        if (region is null && _clip is null)
        {
            Off();
            return;
        }

        (int x, int y, int width, int height) = region ?? _clip!.Value;
        if (region is not null && _clip is { } clip)
        {
            int left = Math.Max(x, clip.X);
            int top = Math.Max(y, clip.Y);
            int right = Math.Min(x + width, clip.X + clip.Width);
            int bottom = Math.Min(y + height, clip.Y + clip.Height);
            (x, y, width, height) = (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        }

        RL.BeginScissorMode(x, y, width, height);
        _on = true;
    }

    private void Off()
    {
        if (_on)
        {
            RL.EndScissorMode();
            _on = false;
        }
    }
}
