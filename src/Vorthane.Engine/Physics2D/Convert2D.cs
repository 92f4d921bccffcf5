using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vorthane.Engine;

/// <summary>The one place where scene values become physics values: metres are world units, angles go between degrees and radians.</summary>
internal static class Convert2D
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
    public static float ToRadians(float degrees) => degrees * MathUtil.Deg2Rad;
    public static float ToDegrees(float radians) => radians * MathUtil.Rad2Deg;

    /// <summary>The turn about z of a rotation, in radians; 2D objects turn about z only.</summary>
    public static float AngleZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    public static Quaternion FromAngleZ(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
}
