using System.Numerics;
using Jitter2.LinearMath;

namespace Vorthane.Engine;

/// <summary>
/// The one place where scene values become physics values. Both sides use the same axes and units
/// (metres are world units, x right, y up, z forward), so only the types change; angles in the scene
/// are degrees, in Jitter radians.
/// </summary>
internal static class Convert3D
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());
    public static float ToRadians(float degrees) => degrees * MathUtil.Deg2Rad;
    public static float ToDegrees(float radians) => radians * MathUtil.Rad2Deg;
}
