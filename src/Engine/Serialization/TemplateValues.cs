// Conversions between field values and their JSON form in object templates.
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Converts vectors, colours and curves to JSON arrays and back, and builds the small objects that
/// stand for references. The reading methods go through Floats, which checks the number of items,
/// and ToFloat, which reads one number; input of the wrong shape ends in a FormatException.
/// </summary>
public static class TemplateValues
{
    public static JsonArray FromVector2(Vector2 v) => [v.X, v.Y];
    public static JsonArray FromVector3(Vector3 v) => [v.X, v.Y, v.Z];
    public static JsonArray FromVector4(Vector4 v) => [v.X, v.Y, v.Z, v.W];
    public static JsonArray FromQuaternion(Quaternion q) => [q.X, q.Y, q.Z, q.W];
    public static JsonArray FromColor(Color c) => [c.R, c.G, c.B, c.A];

    /// <summary>
    /// The keys here and in the two methods below are the ones TemplateInstantiator looks for, so
    /// both sides must change together.
    /// </summary>
    public static JsonObject AssetRef(string name, string type) => new() { ["asset"] = name, ["type"] = type };
    public static JsonObject ObjectRef(string pathOrHashId) => new() { ["ref"] = pathOrHashId };
    public static JsonObject ComponentRef(string pathOrHashId, string componentType) => new() { ["ref"] = pathOrHashId, ["component"] = componentType };

    /// <summary>
    /// Writes each key as time, value, in tangent, out tangent; ToCurve reads the same order.
    /// </summary>
    public static JsonObject FromCurve(AnimationCurve curve)
    {
        var keys = new JsonArray();
        foreach (var k in curve.Keys) keys.Add(new JsonArray(k.time, k.value, k.inTangent, k.outTangent));
        return new JsonObject { ["keys"] = keys };
    }

    /// <summary>
    /// Without a "keys" array the curve is empty. Tangents may be left out: [0.5, 1] gives time
    /// 0.5, value 1 and both tangents 0.
    /// </summary>
    public static AnimationCurve ToCurve(JsonNode node)
    {
        var curve = new AnimationCurve();
        if (node["keys"] is JsonArray keys)
            foreach (var k in keys)
            {
                float[] f = Floats(k!, 2, 4);
                curve.AddKey(new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0, f.Length > 3 ? f[3] : 0));
            }
        return curve;
    }

    public static Vector2 ToVector2(JsonNode node) { var f = Floats(node, 2, 2); return new Vector2(f[0], f[1]); }
    public static Vector3 ToVector3(JsonNode node) { var f = Floats(node, 3, 3); return new Vector3(f[0], f[1], f[2]); }
    public static Vector4 ToVector4(JsonNode node) { var f = Floats(node, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
    public static Quaternion ToQuaternion(JsonNode node) { var f = Floats(node, 4, 4); return new Quaternion(f[0], f[1], f[2], f[3]); }
    /// <summary>
    /// Alpha is optional: [1, 0, 0] reads as opaque, with alpha 1.
    /// </summary>
    public static Color ToColor(JsonNode node) { var f = Floats(node, 3, 4); return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f); }

    /// <summary>A JSON number as a float, whatever numeric type the node holds.</summary>
    public static float ToFloat(JsonNode? node)
    {
        if (node is JsonValue v)
        {
            // A node built from a C# value gives back only that value's own type, so an int 3
            // fails the float and double tests and is caught by the int one.
            if (v.TryGetValue(out float f)) return f;
            if (v.TryGetValue(out double d)) return (float)d;
            if (v.TryGetValue(out int i)) return i;
            if (v.TryGetValue(out long l)) return l;
            if (v.TryGetValue(out decimal m)) return (float)m;
        }
        throw new FormatException($"expected a number, got {node?.ToJsonString() ?? "null"}");
    }

    /// <summary>
    /// Both bounds are inclusive. One item that is not a number rejects the whole array.
    /// </summary>
    static float[] Floats(JsonNode node, int min, int max)
    {
        if (node is not JsonArray a || a.Count < min || a.Count > max)
            throw new FormatException($"expected an array of {min}..{max} numbers, got {node.ToJsonString()}");
        var f = new float[a.Count];
        for (int i = 0; i < f.Length; i++) f[i] = ToFloat(a[i]);
        return f;
    }
}
