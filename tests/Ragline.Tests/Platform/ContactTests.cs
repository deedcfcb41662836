/*
 * Checks what a behaviour is told when its collider touches another: how many begins and stays,
 * from which side, and with what speed. A small recorder behaviour sits on the nodes under test,
 * counts the reports and keeps the latest one. It can also run a callback in the middle of a begin
 * report, which the last test uses to destroy and create bodies while the physics is still
 * reporting. Scenes are stepped by frames between the checks.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class ContactTests
{
    /// <summary>
    /// Counts are raised and Last is set before OnEnter runs, so a callback that destroys the node
    /// finds them up to date.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public int Enters, Stays;
        public Collision Last;
        public Action<Recorder, Collision>? OnEnter;
        protected override void OnCollisionEnter(in Collision c) { Enters++; Last = c; OnEnter?.Invoke(this, c); }
        protected override void OnCollisionStay(in Collision c) { Stays++; Last = c; }
    }

    [Fact]
    public void Capsule_touch_gives_one_begin_then_stays_and_begins_again_after_leaving()
    {
        var p = new PhysicsScene();
        var floor = p.Floor();
        var floorRec = floor.AddComponent<Recorder>();
        var n = p.Scene.CreateNode("Limb");
        n.Position = new Vector3(0, 1.5f, 0);
        n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);   // lying along z: box and both caps touch
        var body = n.AddComponent(new Body { Mass = 2f });
        n.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 1.2f });
        var rec = n.AddComponent<Recorder>();
        p.Frames(120);
        // The capsule is made of several shapes that land on the floor together, yet they add up
        // to one begin for the pair of colliders.
        Assert.Equal(1, rec.Enters);
        Assert.Equal(1, floorRec.Enters);
        Assert.True(rec.Stays > 60);
        // Each report goes to both sides, so the counts must stay equal.
        Assert.Equal(rec.Stays, floorRec.Stays);
        // seen from each side: the normal points from the other body toward the receiver
        Assert.Equal(1f, rec.Last.Normal.Y, 3);
        Assert.Equal(-1f, floorRec.Last.Normal.Y, 3);
        Assert.Same(floor, rec.Last.OtherNode);
        // The floor has a collider but no body, so OtherBody is null here and OtherNode is the way
        // to tell what was hit.
        Assert.Null(rec.Last.OtherBody);
        Assert.Same(body, floorRec.Last.OtherBody);
        Assert.InRange(rec.Last.PointCount, 1, 2);
        // Contact points are in world space: the floor's top is at height 0.
        Assert.Equal(0f, rec.Last.Point0.Y, 1);

        // Throws the limb clear of the floor. Only a real parting may lead to a second begin when
        // it lands.
        body.Velocity = new Vector3(0, 6, 0);
        int stays = rec.Stays;
        p.Frames(10);
        Assert.InRange(rec.Stays, stays, stays + 1);         // in the air: nothing (the step it leaves may still touch)
        p.Frames(120);
        Assert.Equal(2, rec.Enters);
        Assert.True(rec.Last.RelativeVelocity.Y > -0.5f);     // at rest again
    }

    [Fact]
    public void Impact_reports_relative_velocity_of_receiver_minus_other()
    {
        var p = new PhysicsScene();
        p.Floor();
        var ball = p.Circle(new Vector3(0, 3, 0), radius: 0.25f);
        ball.Velocity = new Vector3(0, 0, 2);
        var rec = ball.Node.AddComponent<Recorder>();
        float vy = 0;
        rec.OnEnter = (r, c) => vy = c.RelativeVelocity.Y;
        p.Frames(90);
        Assert.Equal(1, rec.Enters);
        // The ball drops 2.75 before it touches, and with gravity near 9.81 that gives sqrt(2 *
        // 9.81 * 2.75), about 7.3 downward. The value is the speed of approach, not the near-zero
        // speed after the floor has stopped it, and it is negative because the ball is the
        // receiver.
        Assert.InRange(vy, -9f, -5f);
    }

    [Fact]
    public void Trigger_reports_without_pushing()
    {
        var p = new PhysicsScene();
        p.Floor();
        var zone = p.Scene.CreateNode("Zone");
        zone.Position = new Vector3(0, 2, 0);
        // The zone spans heights 1.5 to 2.5, right in the ball's way down from 4. A solid box
        // would hold the ball at 2.7.
        zone.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1), IsTrigger = true });
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = p.Circle(new Vector3(0, 4, 0), radius: 0.2f);
        p.Frames(120);
        Assert.Equal(1, zoneRec.Enters);
        Assert.Equal(0.2f, ball.Position.Y, 1);                // fell through onto the floor
    }

    [Fact]
    public void Changes_inside_reports_are_safe()
    {
        var p = new PhysicsScene();
        p.Floor();
        var ball = p.Circle(new Vector3(0, 2, 0), radius: 0.25f);
        var rec = ball.Node.AddComponent<Recorder>();
        Body? spawned = null;
        PivotJoint? pin = null;
        // Runs inside the world's contact reports, where the physics engine is busy, so each
        // change here must be held back or handled without upsetting the step.
        rec.OnEnter = (r, c) =>
        {
            // tear the touching body down, make a new one and pin it: all in the middle of the reports
            p.Scene.DestroyImmediate(r.Node);
            spawned = p.Circle(new Vector3(0, 3, 3), radius: 0.25f, name: "Spawned");
            var anchorBody = p.Circle(new Vector3(0, 3, 4), radius: 0.25f, name: "Anchor");
            anchorBody.IsKinematic = true;
            // The anchor is one unit along z from the spawned ball, which is the centre of the
            // kinematic one: (0, 3, 3) + (0, 0, 1) = (0, 3, 4). Hence the distance of about 1
            // checked below, while the ball swings down.
            pin = spawned.Node.AddComponent(new PivotJoint { ConnectedBody = anchorBody, Anchor = new Vector3(0, 0, 1) });
            // Queued work must also run when it is queued from within a report. The layer read
            // further down shows that it did.
            p.World.Defer(() => anchorBody.Node.Layer = 3);
        };
        p.Frames(90);
        Assert.Equal(0, p.Scene.ExceptionCount);
        Assert.NotNull(spawned);
        Assert.True(ball.Node.IsDestroyed);
        Assert.True(pin!.IsConnected);
        Assert.InRange(Vector3.Distance(spawned!.Position, new Vector3(0, 3, 4)), 0.95f, 1.05f);   // hangs from the pin
        Assert.True(spawned.Position.Y < 2.9f);
        Assert.Equal(3, pin.ConnectedBody!.Node.Layer);
        // Destroys the far end of the pin, not the node that holds it: the joint component lives
        // on but must report itself unconnected.
        p.Scene.DestroyImmediate(pin.ConnectedBody.Node);      // the pin goes with its body, the spawned one falls free
        p.Frames(60);
        Assert.False(pin.IsConnected);
        Assert.Equal(0.25f, spawned.Position.Y, 0.05f);
    }
}
