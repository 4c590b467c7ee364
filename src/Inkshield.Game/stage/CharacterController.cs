using Inkshield.Engine.Animation;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game;

/// <summary>
/// A second kind of character, drawn as a figure of jointed parts. A body tagged "Line" that hits it
/// leaves it with a dead look: tinted, frozen in its pose, without its box and its body, the dead
/// face in place of the living one. Its death is its own; the level's outcome does not hear of it.
/// </summary>
[Loadable]
public sealed class CharacterController : Component
{
    public const string KillerTag = "Line";

    public Animator? characterAnimator;

    public SkinnedMeshRenderer? skinnedMesh;

    /// <summary>The tint of the dead look, given to the whole figure.</summary>
    public Color dieCharacter = Color.White;

    public GameObject? normalFace;

    public GameObject? dieFace;

    /// <summary>Plays the level again from the start; wired to the level's own interface, if any.</summary>
    public void RePlay() => Runtime.LoadScene(GameController.GameScene);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != KillerTag)
        {
            return;
        }

        if (skinnedMesh != null)
        {
            skinnedMesh.material = dieCharacter;
        }

        if (characterAnimator != null)
        {
            characterAnimator.Enabled = false;
        }

        BoxCollider2D? box = GetComponent<BoxCollider2D>();
        if (box != null)
        {
            box.Enabled = false;
        }

        Rigidbody2D? body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            Scene.Destroy(body);
        }

        if (normalFace != null)
        {
            normalFace.SetActive(false);
        }

        if (dieFace != null)
        {
            dieFace.SetActive(true);
        }
    }
}
