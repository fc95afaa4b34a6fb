using System.Numerics;

namespace Tintfall.Engine;

/// <summary>A collider's shape frozen for one test: a sphere (radius in every component of Half) or an axis-aligned box.</summary>
internal struct ShapeSnapshot
{
    public Vector3 Center;
    public Vector3 Half;
    public bool Round;
}

/// <summary>Where two shapes touch: negative separation is penetration; the normal points from b to a.</summary>
internal struct ContactPoint
{
    public float Separation;
    public Vector3 Normal;
    public Vector3 Point;
}

/// <summary>
/// Contact tests in the plane. The depth axis only decides whether two shapes can meet at all; normals
/// always lie in the plane, so a response never pushes a body out of it.
/// </summary>
internal static class ContactGeometry
{
    public static bool Test(in ShapeSnapshot a, in ShapeSnapshot b, float maxSeparation, out ContactPoint contact)
    {
        contact = default;
        if (MathF.Abs(a.Center.Z - b.Center.Z) > a.Half.Z + b.Half.Z) return false;
        if (a.Round && b.Round) SphereSphere(a, b, out contact);
        else if (a.Round) SphereBox(a, b, out contact);
        else if (b.Round)
        {
            SphereBox(b, a, out contact);
            contact.Normal = -contact.Normal;
        }
        else BoxBox(a, b, out contact);
        return contact.Separation <= maxSeparation;
    }

    private static void SphereSphere(in ShapeSnapshot a, in ShapeSnapshot b, out ContactPoint contact)
    {
        var d = new Vector2(a.Center.X - b.Center.X, a.Center.Y - b.Center.Y);
        var dist = d.Length();
        var n = dist > 1e-6f ? d / dist : Vector2.UnitY;
        contact.Separation = dist - a.Half.X - b.Half.X;
        contact.Normal = new Vector3(n, 0f);
        contact.Point = new Vector3(b.Center.X + n.X * b.Half.X, b.Center.Y + n.Y * b.Half.X, a.Center.Z);
    }

    /// <summary>Sphere a against box b.</summary>
    private static void SphereBox(in ShapeSnapshot s, in ShapeSnapshot box, out ContactPoint contact)
    {
        var r = s.Half.X;
        var dx = s.Center.X - box.Center.X;
        var dy = s.Center.Y - box.Center.Y;
        var hx = box.Half.X;
        var hy = box.Half.Y;
        if (MathF.Abs(dx) <= hx && MathF.Abs(dy) <= hy)
        {
            // The centre is inside: leave through the nearest face.
            var fx = hx - MathF.Abs(dx);
            var fy = hy - MathF.Abs(dy);
            if (fx < fy)
            {
                var sx = dx < 0 ? -1f : 1f;
                contact.Normal = new Vector3(sx, 0f, 0f);
                contact.Separation = -(fx + r);
                contact.Point = new Vector3(box.Center.X + sx * hx, s.Center.Y, s.Center.Z);
            }
            else
            {
                var sy = dy < 0 ? -1f : 1f;
                contact.Normal = new Vector3(0f, sy, 0f);
                contact.Separation = -(fy + r);
                contact.Point = new Vector3(s.Center.X, box.Center.Y + sy * hy, s.Center.Z);
            }
            return;
        }
        var qx = Math.Clamp(dx, -hx, hx);
        var qy = Math.Clamp(dy, -hy, hy);
        var ex = dx - qx;
        var ey = dy - qy;
        var dist = MathF.Sqrt(ex * ex + ey * ey);
        contact.Normal = new Vector3(ex / dist, ey / dist, 0f);
        contact.Separation = dist - r;
        contact.Point = new Vector3(box.Center.X + qx, box.Center.Y + qy, s.Center.Z);
    }

    private static void BoxBox(in ShapeSnapshot a, in ShapeSnapshot b, out ContactPoint contact)
    {
        var dx = a.Center.X - b.Center.X;
        var dy = a.Center.Y - b.Center.Y;
        var ox = a.Half.X + b.Half.X - MathF.Abs(dx);
        var oy = a.Half.Y + b.Half.Y - MathF.Abs(dy);
        // Where they are apart on both axes the larger gap stands in for the distance; only its sign and
        // small values matter to the caller.
        if (ox < oy)
        {
            contact.Normal = new Vector3(dx < 0 ? -1f : 1f, 0f, 0f);
            contact.Separation = -ox;
        }
        else
        {
            contact.Normal = new Vector3(0f, dy < 0 ? -1f : 1f, 0f);
            contact.Separation = -oy;
        }
        var x0 = MathF.Max(a.Center.X - a.Half.X, b.Center.X - b.Half.X);
        var x1 = MathF.Min(a.Center.X + a.Half.X, b.Center.X + b.Half.X);
        var y0 = MathF.Max(a.Center.Y - a.Half.Y, b.Center.Y - b.Half.Y);
        var y1 = MathF.Min(a.Center.Y + a.Half.Y, b.Center.Y + b.Half.Y);
        contact.Point = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, a.Center.Z);
    }

    /// <summary>Whether the shape touches a sphere, in 3D.</summary>
    public static bool OverlapsSphere(in ShapeSnapshot s, Vector3 center, float radius)
    {
        if (s.Round)
        {
            var rr = s.Half.X + radius;
            return Vector3.DistanceSquared(s.Center, center) <= rr * rr;
        }
        var q = Vector3.Clamp(center, s.Center - s.Half, s.Center + s.Half);
        return Vector3.DistanceSquared(q, center) <= radius * radius;
    }
}
