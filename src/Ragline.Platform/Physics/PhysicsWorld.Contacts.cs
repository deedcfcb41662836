using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ragline.Platform.Physics;

// the touches of a step, reported once per pair of bodies
public sealed partial class PhysicsWorld
{
    struct Pair
    {
        public BodyHost A, B;
        public Collider CA, CB;
        public Contact First;      // its FixtureA belongs to A
        public Contact? Second;    // another touching shape pair of the same two bodies
        public ulong Key;
    }

    Pair[] pairs = new Pair[256];
    int pairCount;
    readonly Dictionary<ulong, int> pairIndex = new(512);
    HashSet<ulong> touching = new(512), touchingBefore = new(512);

    /// <summary>Collision-begin and collision-continue reports of the last step, then queued structural changes.</summary>
    internal void DeliverContacts()
    {
        busy = true;
        try
        {
            (touching, touchingBefore) = (touchingBefore, touching);
            touching.Clear();
            CollectPairs();
            for (int i = 0; i < pairCount; i++)
            {
                ref var p = ref pairs[i];
                Report(ref p, !touchingBefore.Contains(p.Key));
            }
            for (int i = 0; i < pairCount; i++) pairs[i] = default;   // no stale references kept alive
        }
        finally { busy = false; }
        RunDeferred();
    }

    void CollectPairs()
    {
        pairCount = 0;
        pairIndex.Clear();
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider ca || c.FixtureB.Tag is not Collider cb) continue;
            var ha = ca.host; var hb = cb.host;
            if (ha == null || hb == null || ha == hb) continue;
            ulong key = ha.Id < hb.Id ? ((ulong)(uint)ha.Id << 32) | (uint)hb.Id : ((ulong)(uint)hb.Id << 32) | (uint)ha.Id;
            bool several = ha.Solid.FixtureList.Count > 1 || hb.Solid.FixtureList.Count > 1;
            if (!touching.Add(key))
            {
                // the same two bodies touching through another pair of shapes: one report
                if (several && pairIndex.TryGetValue(key, out int idx))
                {
                    ref var e = ref pairs[idx];
                    if (e.Second == null || e.Second.Manifold.PointCount == 0) e.Second = c;
                }
                continue;
            }
            if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
            // only bodies made of several shapes can meet twice; the others skip the index
            if (several) pairIndex[key] = pairCount;
            ref var r = ref pairs[pairCount++];
            r.Key = key; r.A = ha; r.B = hb; r.CA = ca; r.CB = cb; r.First = c; r.Second = null;
        }
    }

    static bool Listens(Node node)
    {
        if (node.IsDestroyed) return false;
        var list = node.components;
        for (int i = 0; i < list.Count; i++) if (list[i] is Behaviour b && b.IsActiveAndEnabled) return true;
        return false;
    }

    void Report(ref Pair p, bool begin)
    {
        var a = p.A; var b = p.B;
        if (a.Removed || b.Removed) return;
        bool toA = Listens(a.Node), toB = Listens(b.Node);
        if (!toA && !toB) return;   // nobody listens: skip the manifold work

        // up to two points, from the first shape pair and then the second; normal from A toward B
        AVec n = default, p0 = default, p1 = default;
        int count = 0;
        var c = p.First;
        if (c.Manifold.PointCount > 0)
        {
            c.GetWorldManifold(out n, out FixedArray2<AVec> pts);
            p0 = pts[0];
            p1 = c.Manifold.PointCount > 1 ? pts[1] : pts[0];
            count = c.Manifold.PointCount;
        }
        var c2 = p.Second;
        if (c2 != null && count < 2 && c2.Manifold.PointCount > 0)
        {
            c2.GetWorldManifold(out var n2, out FixedArray2<AVec> pts2);
            if (count == 0)
            {
                n = c2.FixtureA.Tag is Collider x && x.host == a ? n2 : -n2;
                p0 = pts2[0];
                p1 = c2.Manifold.PointCount > 1 ? pts2[1] : pts2[0];
                count = c2.Manifold.PointCount;
            }
            else { p1 = pts2[0]; count = 2; }
        }
        if (count == 0)
        {
            // a trigger touch has no manifold: use the line between the two bodies
            var d = b.Solid.WorldCenter - a.Solid.WorldCenter;
            float len = d.Length();
            n = len > 1e-6f ? d / len : new AVec(1f, 0f);
            p0 = p1 = (a.Solid.WorldCenter + b.Solid.WorldCenter) * 0.5f;
        }
        var vr = a.VelocityAt(p0) - b.VelocityAt(p0);
        var w0 = PlaneMapping.ToWorld(p0); var w1 = PlaneMapping.ToWorld(p1);
        var ca = p.CA; var cb = p.CB;
        // normals point from the other body toward the receiver
        if (toA)
        {
            var col = new Collision(ca, cb, b.Component, cb.Node, w0, w1, count, PlaneMapping.ToWorldVector(-n), PlaneMapping.ToWorldVector(vr));
            Send(a.Node, in col, begin);
        }
        if (toB && !b.Removed)
        {
            var col = new Collision(cb, ca, a.Component, ca.Node, w0, w1, count, PlaneMapping.ToWorldVector(n), PlaneMapping.ToWorldVector(-vr));
            Send(b.Node, in col, begin);
        }
    }

    void Send(Node node, in Collision collision, bool begin)
    {
        if (node.IsDestroyed) return;
        var list = node.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour beh || !beh.IsActiveAndEnabled) continue;
            try
            {
                if (begin) beh.RunCollisionEnter(in collision);
                else beh.RunCollisionStay(in collision);
            }
            catch (Exception e) { scene.ReportHookException(beh, e); }
        }
    }
}
