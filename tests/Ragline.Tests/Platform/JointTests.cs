/*
 * Checks hinge joints by turning a single arm about a pin in the world and reading the angle it
 * settles at. Arm builds the scene without gravity, so that only the torque or the spring moves
 * the arm, and each test sets limits, mirroring or spring values before stepping the frames.
 * Angles are in degrees. The last test instead builds a jointed pair outside the scene and checks
 * that it connects once it goes live.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class JointTests
{
    // an arm pinned to the world at its top, no gravity, turned hard by a constant torque
    static (PhysicsScene, HingeJoint, ConstantForce) Arm()
    {
        var p = new PhysicsScene();
        p.World.Gravity = Vector3.Zero;
        var arm = p.Box(new Vector3(0, 0, 0), 1f, 0.2f, mass: 1f, name: "Arm");
        // Drag takes the speed out of the arm, so that it comes to rest against a limit or at the
        // spring's target.
        arm.AngularDrag = 2f;
        var hinge = arm.Node.AddComponent(new HingeJoint { Anchor = new Vector3(0, 0.5f, 0) });
        hinge.SetLimits(0f, 60f);
        var push = arm.Node.AddComponent(new ConstantForce());
        return (p, hinge, push);
    }

    [Theory]
    [InlineData(false, 1f, 60f)]
    [InlineData(false, -1f, 0f)]
    [InlineData(true, 1f, 0f)]      // mirrored: (0, 60) becomes (-60, 0)
    [InlineData(true, -1f, -60f)]
    public void HingeLimitsHoldAndMirror(bool mirrored, float sign, float expected)
    {
        var (p, hinge, push) = Arm();
        // Set after the limits, so mirroring has to act on limits already in place. The same
        // torque then stops at 0 instead of 60.
        hinge.Mirrored = mirrored;
        push.Torque = new Vector3(sign * 3f, 0, 0);
        p.Frames(120);
        // A float as third argument is a tolerance, here 4 degrees either way, whereas an int
        // would count decimal places.
        Assert.Equal(expected, hinge.Angle, 4f);   // limits hold within the solver's slop
        Assert.Equal(0f, hinge.AngularSpeed, 1f);
    }

    [Fact]
    public void Limits_change_at_run_time()
    {
        var (p, hinge, push) = Arm();
        push.Torque = new Vector3(3f, 0, 0);
        p.Frames(90);
        // The arm is leaning on the limit of 60 at this point, so the new range has to push it
        // back to 20 against the torque.
        hinge.SetLimits(-10f, 20f);
        p.Frames(90);
        Assert.Equal(20f, hinge.Angle, 4f);
        hinge.UseLimits = false;
        p.Frames(60);
        // Freed from its limits the arm keeps turning, so either sign is accepted as long as it is
        // past a right angle.
        Assert.True(hinge.Angle > 90f || hinge.Angle < -90f);
    }

    [Fact]
    public void Spring_pulls_toward_the_target_angle()
    {
        var (p, hinge, push) = Arm();
        hinge.UseLimits = false;
        // With the torque off, the spring is the only drive. A constant push would shift the
        // resting angle away from the target.
        push.Enabled = false;
        hinge.Spring = 4f;
        hinge.Damper = 0.5f;
        hinge.TargetAngle = 30f;
        p.Frames(240);
        Assert.Equal(30f, hinge.Angle, 2f);
        hinge.TargetAngle = -20f;
        p.Frames(240);
        Assert.Equal(-20f, hinge.Angle, 2f);
    }

    [Fact]
    public void Hinge_made_before_its_bodies_exist_connects_later()
    {
        var p = new PhysicsScene();
        var root = new Node("Pair");
        var a = root.AddChild("A");
        var b = root.AddChild("B");
        b.LocalPosition = new Vector3(0, 1, 0);
        // built detached, the hinge before the bodies on its node; it goes live in one piece
        var hinge = b.AddComponent(new HingeJoint { Anchor = new Vector3(0, -0.5f, 0) });
        var bodyA = a.AddComponent(new Body());
        a.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.3f) });
        b.AddComponent(new Body());
        b.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.3f) });
        // Both bodies exist now, but the tree is not yet in a scene, so the hinge must wait.
        hinge.ConnectedBody = bodyA;
        Assert.False(hinge.IsConnected);
        // Parenting to a live node brings the whole pair into the scene at once. The hinge must
        // then connect without being touched again.
        root.SetParent(p.Scene.CreateNode("Live"));
        p.Frames(2);
        Assert.True(hinge.IsConnected);
    }
}
