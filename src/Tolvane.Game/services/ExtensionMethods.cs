using System.Numerics;
using Tolvane.Engine;

/// <summary>Small numeric and vector helpers. The colour helpers are in the other half of this class.</summary>
public static partial class ExtensionMethods
{
    /// <summary>Maps a value linearly from one range to another, without clamping.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2)
        => (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>The point <paramref name="distance"/> along the way from start towards end; start when they coincide.</summary>
    public static Vector3 LerpByDistance(float distance, Vector3 start, Vector3 end)
    {
        var d = end - start;
        float length = d.Length();
        if (length > 0.00001f) return start + d / length * distance;
        return start;
    }

    /// <summary>A value of the enum's type, drawn uniformly from its defined values (the input when it has none).</summary>
    public static T RandomEnum<T>(this T en) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values.Length == 0 ? en : values[Rand.Range(0, values.Length)];
    }

    /// <summary>Angle in degrees, at the point, between the line to the circle's centre and a tangent to the circle.</summary>
    static float CalculateAngleCenterToTangent(Vector3 point, Vector3 circleCenter, float circleRadius)
        => MathF.Asin(circleRadius / (circleCenter - point).Length()) * 57.29578f;

    static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles)
        => pivot + Vector3.Transform(point - pivot, MathX.Euler(angles));
}
