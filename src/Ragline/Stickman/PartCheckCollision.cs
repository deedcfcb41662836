using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Stickman;

/// <summary>A ground probe: tells ground (up to 75° from up) from walls (75°–95°) on contacts with "Ground"; a dead fighter underfoot is ground too.</summary>
public sealed class PartCheckCollision : Behaviour
{
    public const string GroundTag = "Ground";
    public const float GroundAngle = 75f, WallAngle = 95f;

    public bool isGrounded;
    public Vector3 collisionPosition;
    public bool JustSwitched;
    public CharacterInformation? info;

    protected override void Awake() => info ??= Node.GetComponentInParent<CharacterInformation>();

    protected override void FixedUpdate(float dt)
    {
        // one step of grace: a probe stays grounded for the step after its last ground contact
        if (JustSwitched) JustSwitched = false;
        else isGrounded = false;
    }

    protected override void OnCollisionEnter(in Collision collision) => Touch(collision);
    protected override void OnCollisionStay(in Collision collision) => Touch(collision);

    void Touch(in Collision c)
    {
        var other = c.OtherNode;
        if (other == null || c.PointCount == 0) return;
        if (other.Tag == GroundTag) Classify(c.Normal, c.Point0);
        // every fighter lies in the one plane of play, so the fallen pile up under the living and a jump can land on
        // a head: a knee or foot resting on another fighter, dead or alive, stands on it (and a fighter is never a
        // wall to jump off). Not standing, a fighter perched on another could neither walk nor jump off it
        else if (SurfaceOf(c.Normal) == Surface.Ground && other.GetComponent<CharacterPart>() != null) Classify(c.Normal, c.Point0);
    }

    public enum Surface { Ground, Wall, Overhang }

    public static Surface SurfaceOf(Vector3 normal)
    {
        float a = CharacterBalance.AngleDeg(Vector3.UnitY, normal);
        return a <= GroundAngle ? Surface.Ground : a <= WallAngle ? Surface.Wall : Surface.Overhang;
    }

    /// <summary>Applies one contact (its normal points from the other object toward this part).</summary>
    public void Classify(Vector3 normal, Vector3 point)
    {
        switch (SurfaceOf(normal))
        {
            case Surface.Ground:
                isGrounded = true;
                JustSwitched = true;
                collisionPosition = point;
                break;
            case Surface.Wall:
                if (info != null) { info.sinceWall = 0f; info.wallNormal = normal; }
                break;
        }
    }
}
