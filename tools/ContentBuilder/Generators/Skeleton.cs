// The humanoid skeleton every demo unit shares: bone names, parents and bind-time local offsets
// (metres, Y up, the unit facing +Z). World bind matrices come from walking the parents.
using System.Numerics;

namespace ContentBuilder.Generators;

public sealed record Bone(string Name, int Parent, Vector3 LocalPosition);

public static class Skeleton
{
    public static readonly Bone[] Bones =
    [
        new("Bip001", -1, Vector3.Zero),
        new("Bip001 Pelvis", 0, new(0, 0.95f, 0)),
        new("Bip001 Spine", 1, new(0, 0.1f, 0)),
        new("Bip001 Spine1", 2, new(0, 0.2f, 0)),
        new("Bip001 Neck", 3, new(0, 0.25f, 0)),
        new("Bip001 Head", 4, new(0, 0.1f, 0)),
        new("Bip001 L UpperArm", 3, new(-0.2f, 0.2f, 0)),
        new("Bip001 L Forearm", 6, new(-0.28f, 0, 0)),
        new("Bip001 L Hand", 7, new(-0.25f, 0, 0)),
        new("Bip001 R UpperArm", 3, new(0.2f, 0.2f, 0)),
        new("Bip001 R Forearm", 9, new(0.28f, 0, 0)),
        new("Bip001 R Hand", 10, new(0.25f, 0, 0)),
        new("Bip001 L Thigh", 1, new(-0.1f, -0.05f, 0)),
        new("Bip001 L Calf", 12, new(0, -0.42f, 0)),
        new("Bip001 L Foot", 13, new(0, -0.42f, 0)),
        new("Bip001 R Thigh", 1, new(0.1f, -0.05f, 0)),
        new("Bip001 R Calf", 15, new(0, -0.42f, 0)),
        new("Bip001 R Foot", 16, new(0, -0.42f, 0)),
        new("Bip001 Prop1", 11, new(0.08f, 0, 0)),
        new("Bip001 Prop2", 8, new(-0.08f, 0, 0)),
    ];

    public static int IndexOf(string name) => Array.FindIndex(Bones, b => b.Name == name);

    /// <summary>"Bip001/Bip001 Pelvis/..." path of a bone below the unit's root object.</summary>
    public static string PathOf(int bone)
    {
        var parts = new List<string>();
        for (int i = bone; i >= 0; i = Bones[i].Parent) parts.Insert(0, Bones[i].Name);
        return string.Join("/", parts);
    }

    public static Vector3 BindWorldPosition(int bone)
    {
        var p = Vector3.Zero;
        for (int i = bone; i >= 0; i = Bones[i].Parent) p += Bones[i].LocalPosition;
        return p;
    }

    /// <summary>The bind pose of a bone (mesh space to bone space; the bones carry no bind rotation).</summary>
    public static Matrix4x4 BindPose(int bone) => Matrix4x4.CreateTranslation(-BindWorldPosition(bone));

    /// <summary>The object tree of the skeleton, for unit templates.</summary>
    public static Engine.TemplateObject BuildTemplate()
    {
        var nodes = Bones.Select(b => new Engine.TemplateObject(b.Name) { LocalPosition = b.LocalPosition }).ToArray();
        for (int i = 1; i < Bones.Length; i++) nodes[Bones[i].Parent].AddChild(nodes[i]);
        return nodes[0];
    }
}
