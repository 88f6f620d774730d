using System.Numerics;
using Raylib_cs;
using PlatformColor = Squirmet.Platform.Engine.Color;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// From the game's space (x right, y up, -z toward the viewer, a left-handed view) to raylib's
/// right-handed one: z is mirrored. A whole transform is mirrored as S·M·S with S = diag(1, 1, -1),
/// which mirrors positions and rotations together and keeps the determinant, so no negative scale
/// ever reaches raylib (its back-face culling would hide the shape).
/// </summary>
public static class Mirror
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A game world matrix (System.Numerics row-vector form) as raylib's model matrix.</summary>
    public static Matrix4x4 Transform(in Matrix4x4 m)
    {
        // S·M·S flips the sign of every element in row 3 or column 3, except where both meet.
        var r = m;
        r.M13 = -r.M13; r.M23 = -r.M23; r.M43 = -r.M43;
        r.M31 = -r.M31; r.M32 = -r.M32; r.M34 = -r.M34;
        // raylib's matrices are column-vector; System.Numerics is row-vector: transpose.
        return Matrix4x4.Transpose(r);
    }

    public static Color ToRaylib(PlatformColor c) => new(c.r8, c.g8, c.b8, c.a8);

    public static Vector4 ToVector(PlatformColor c) =>
        new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));
}
