/*
 * Answers closest-hit ray casts and circle overlaps against the Aether world. A public query
 * checks its input, stores its parameters in fields and starts a world query; the matching
 * callback filters each reported fixture and builds the result in those same fields. The state is
 * shared, so a query must finish before another begins on the same world. The callbacks are
 * delegates made once in the constructor, so a query creates none.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Ragline.Platform.Physics;

// ray casts and circle overlaps
public sealed partial class PhysicsWorld
{
    readonly RayCastReportFixtureDelegate rayCallback;
    readonly QueryReportFixtureDelegate overlapCallback;
    readonly Comparison<BodyHost> bodyOrder;
    int queryMask;
    Fixture? rayFixture;
    AVec rayPoint, rayNormal;
    float rayFraction;
    Collider[]? overlapResults;
    int overlapCount;
    AVec overlapCenter;
    float overlapRadius;
    bool overlapTriggers;

    /// <summary>Closest hit along a ray; triggers are skipped. A ray that starts inside a shape does not hit that shape.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers)
    {
        hit = default;
        var d = new AVec(direction.Y, direction.Z);
        float len = d.Length();
        // The direction's x part is already dropped, so a ray along the depth axis has no length
        // and hits nothing; the negated test also rejects a NaN distance.
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        if (float.IsInfinity(maxDistance) || maxDistance > 1e5f) maxDistance = 1e5f;
        var p1 = PlaneMapping.ToPlane(origin);
        var p2 = p1 + d * (maxDistance / len);
        queryMask = layerMask;
        rayFixture = null;
        // Hit fractions run from 0 to 1, so 2 lets the first accepted hit win.
        rayFraction = 2f;
        world.RayCast(rayCallback, p1, p2);
        var f = rayFixture;
        rayFixture = null;
        if (f == null || f.Tag is not Collider c) return false;
        // The ray is maxDistance long, so the fraction scales straight to units: direction z = 2
        // and maxDistance 10 scale d by 5, and a fraction of 0.3 is 3 units. The point takes the
        // origin's depth.
        hit = new RaycastHit(c, PlaneMapping.ToWorld(rayPoint, origin.X), PlaneMapping.ToWorldVector(rayNormal), rayFraction * maxDistance);
        return true;
    }

    float RayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        // Returning -1 makes the solver ignore this fixture and carry on. Layers wrap at 32 bits,
        // and AllLayers (-1) has every bit set.
        if (f.IsSensor || f.Tag is not Collider c || (queryMask & (1 << (c.Node.Layer & 31))) == 0) return -1f;
        if (fraction < rayFraction) { rayFixture = f; rayPoint = point; rayNormal = normal; rayFraction = fraction; }
        // Clips the ray to this hit, so farther fixtures need not be reported; they do not arrive
        // sorted by distance.
        return fraction;
    }

    /// <summary>
    /// Colliders overlapping a circle in the play plane, written into <paramref name="results"/> (each once); returns
    /// the count. Triggers count unless <paramref name="includeTriggers"/> is false.
    /// </summary>
    public int OverlapCircle(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        // A NaN or negative radius finds nothing, while zero works as a point test. A non-empty
        // array guarantees the callback room for its first write.
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        overlapCenter = PlaneMapping.ToPlane(center);
        overlapRadius = radius;
        overlapResults = results;
        overlapCount = 0;
        overlapTriggers = includeTriggers;
        queryMask = layerMask;
        var r = new AVec(radius, radius);
        var box = new AABB(overlapCenter - r, overlapCenter + r);
        world.QueryAABB(overlapCallback, ref box);
        overlapResults = null;
        return overlapCount;
    }

    /// <summary>
    /// Called for each fixture whose bounds meet the circle's box; true continues the query, false
    /// ends it.
    /// </summary>
    bool OverlapCandidate(Fixture f)
    {
        if (f.Tag is not Collider c || (queryMask & (1 << (c.Node.Layer & 31))) == 0) return true;
        if (f.IsSensor && !overlapTriggers) return true;
        var results = overlapResults!;
        // A collider already listed through another fixture is not added twice.
        for (int i = 0; i < overlapCount; i++) if (results[i] == c) return true;
        if (!Touches(f, overlapCenter, overlapRadius)) return true;
        results[overlapCount++] = c;
        // Stops once the array is full, which keeps the write above in range; further overlaps are
        // dropped.
        return overlapCount < results.Length;
    }

    static float Dot(AVec a, AVec b) => a.X * b.X + a.Y * b.Y;
    static float Dist2(AVec a, AVec b) { float x = a.X - b.X, y = a.Y - b.Y; return x * x + y * y; }

    /// <summary>Exact circle test against one shape (no allocation, unlike the library's general overlap test).</summary>
    static bool Touches(Fixture f, AVec center, float radius)
    {
        f.Body.GetTransform(out Transform xf);
        // the probe's centre in the shape's body frame
        var d = center - xf.p;
        // Applies the inverse rotation. For a body turned 90° (R = 0, i = 1), an offset of (0, 1)
        // becomes (1, 0).
        var local = new AVec(xf.q.R * d.X + xf.q.i * d.Y, -xf.q.i * d.X + xf.q.R * d.Y);
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                float rr = radius + circle.Radius;
                return Dist2(local, circle.Position) <= rr * rr;
            }
            case PolygonShape poly:
            {
                var v = poly.Vertices; var nrm = poly.Normals;
                int count = v.Count;
                float reach = radius + poly.Radius;
                bool inside = true;
                for (int i = 0; i < count; i++)
                {
                    // Signed distance from the edge's line, positive outside. One edge farther
                    // than reach separates the two; no positive value means the centre is inside.
                    float s = Dot(nrm[i], local - v[i]);
                    if (s > reach) return false;
                    if (s > 0f) inside = false;
                }
                if (inside) return true;
                // Passing the edge test is not enough near a corner: with a box of half size 1 and
                // reach 1, a centre at (1.8, 1.8) is 0.8 beyond two edges but 1.13 from the
                // corner, so it misses.
                float best = float.MaxValue;
                for (int i = 0; i < count; i++)
                {
                    var a = v[i]; var b = v[(i + 1) % count];
                    var ab = b - a;
                    // Clamping keeps the nearest point on the edge itself, and the floor avoids
                    // dividing by zero when two vertices coincide.
                    float t = Math.Clamp(Dot(local - a, ab) / MathF.Max(Dot(ab, ab), 1e-12f), 0f, 1f);
                    float dd = Dist2(local, a + ab * t);
                    if (dd < best) best = dd;
                }
                return best <= reach * reach;
            }
            default:
                return true;   // we lay down only circles and boxes; anything else counts by its bounds
        }
    }
}
