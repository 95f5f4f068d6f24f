// One curve of a clip and what it animates.
namespace Engine;

/// <summary>One curve of a clip and what it animates.</summary>
public sealed class CurveBinding
{
    public string Path { get; }
    /// <summary>"Transform" for the transform properties, else a component type name.</summary>
    public string TypeName { get; }
    public string PropertyName { get; }
    public AnimationCurve Curve { get; }

    public CurveBinding(string path, string typeName, string propertyName, AnimationCurve curve)
    {
        Path = path; TypeName = typeName; PropertyName = propertyName; Curve = curve;
    }
}
