using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;

namespace Inkshield.Game.Editor;

/// <summary>
/// Small pictures of player levels for "My levels": a level is drawn once as the editor shows it
/// (its pieces' sprites at their poses, over the day backdrop, cut to the stage) into a sprite of
/// its own, and drawn again only when its file changes. The pictures belong to the runtime, so a
/// return to "My levels" finds them made.
/// </summary>
public sealed class LevelThumbnails
{
    public const string Backdrop = "Sprites/backdrop#day";

    private const string PathPrefix = "Thumbnails/";

    private static readonly Vector2 s_stageMin = new(-4.5f, -8f);
    private static readonly Vector2 s_stageMax = new(4.5f, 8f);

    private readonly Runtime _runtime;
    private readonly SpriteLibrary _sprites;
    private readonly PrefabRoots _prefabs;
    private readonly Dictionary<string, (DateTime Written, long Length, string Sprite)> _made = new(StringComparer.Ordinal);
    private readonly List<SpriteRenderer> _renderers = new();
    private int _count;

    private LevelThumbnails(Runtime runtime)
    {
        _runtime = runtime;

        // The window's own library draws the pictures; a run without one keeps them in its own.
        _sprites = runtime.Services.GetOrAdd(static r => new SpriteLibrary(r.Options.DataRoot, r.Log));
        _prefabs = new PrefabRoots(runtime.Options.DataRoot, runtime.Log);
    }

    public static LevelThumbnails Of(Runtime runtime) => runtime.Services.GetOrAdd(static r => new LevelThumbnails(r));

    /// <summary>How many pictures have been drawn so far (a level drawn again counts again).</summary>
    public int Drawn => _count;

    /// <summary>The sprite path of <paramref name="levelFile"/>'s picture, drawn now if the file is new or changed; null when it cannot be read.</summary>
    public string? PictureOf(string levelFile)
    {
        var info = new FileInfo(levelFile);
        if (!info.Exists)
        {
            Forget(levelFile);
            return null;
        }

        if (_made.TryGetValue(levelFile, out var made) && made.Written == info.LastWriteTimeUtc && made.Length == info.Length)
        {
            return made.Sprite;
        }

        Forget(levelFile);
        LevelDocument level;
        try
        {
            level = LevelDocument.Parse(BoundedFile.ReadAllText(levelFile));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return null;
        }

        string sprite = PathPrefix + _count++;
        _sprites.Add(sprite, Draw(level, sprite));
        _made[levelFile] = (info.LastWriteTimeUtc, info.Length, sprite);
        return sprite;
    }

    /// <summary>Lets go of the picture of a level deleted or changed.</summary>
    public void Forget(string levelFile)
    {
        if (_made.Remove(levelFile, out var made))
        {
            _sprites.Remove(made.Sprite);
        }
    }

    // The pieces are built as the editor builds them, unseen, and read back off their renderers.
    private VectorSprite Draw(LevelDocument level, string name)
    {
        var picture = new SpriteComposition(s_stageMin, s_stageMax, new Color(0.75f, 0.9f, 0.96f, 1f));
        if (_sprites.Find(Backdrop) is { } backdrop)
        {
            picture.Add(backdrop, Matrix3x2.Identity, Color.White, -100);
        }

        Scene scene = _runtime.Scene;
        GameObject scratch = scene.CreateObject("Thumbnail", active: false);
        try
        {
            var view = new PieceView(_prefabs.Find);
            foreach (EditorPiece piece in level.Pieces)
            {
                if (piece.Active)
                {
                    view.Build(scene, scratch.Transform, piece);
                }
            }

            _renderers.Clear();
            scratch.GetComponentsInChildren(_renderers, includeInactive: true);
            foreach (SpriteRenderer renderer in _renderers)
            {
                if (_sprites.Find(renderer.sprite) is { } frame)
                {
                    Matrix3x2 flip = Matrix3x2.CreateScale(renderer.flipX ? -1f : 1f, renderer.flipY ? -1f : 1f);
                    picture.Add(frame, flip * renderer.Transform.LocalToWorld, renderer.color, renderer.order, renderer.size);
                }
            }
        }
        finally
        {
            scene.Destroy(scratch);
        }

        return picture.ToSprite(name);
    }
}
