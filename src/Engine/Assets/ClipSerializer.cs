// Animation clips in bundles: binary little-endian curves, bindings and events.
using System.Text;

namespace Engine;

/// <summary>
/// Turns an animation clip into a versioned binary block and back. Write puts out the clip
/// settings, then each curve with its binding and keys, then the events, and Read consumes the same
/// fields in the same order, with no tags between them to resynchronise on. Every list is preceded
/// by its count, which Read checks through MeshSerializer.Count before looping. Bad magic, version
/// or counts throw InvalidDataException, while data that ends early throws EndOfStreamException.
/// </summary>
public static class ClipSerializer
{
    const uint Magic = 0x50494C43; // "CLIP"
    /// <summary>
    /// Read accepts exactly this number, so a change of layout needs a new one.
    /// </summary>
    const ushort Version = 1;

    public static byte[] Write(AnimationClip clip)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic); w.Write(Version);
            w.Write(clip.Name); w.Write(clip.Length); w.Write(clip.FrameRate); w.Write((int)clip.WrapMode);
            w.Write(clip.Curves.Count);
            foreach (var c in clip.Curves)
            {
                w.Write(c.Path); w.Write(c.TypeName); w.Write(c.PropertyName);
                w.Write((byte)c.Curve.PreWrapMode); w.Write((byte)c.Curve.PostWrapMode);
                w.Write(c.Curve.Length);
                foreach (var k in c.Curve.Keys) { w.Write(k.time); w.Write(k.value); w.Write(k.inTangent); w.Write(k.outTangent); }
            }
            w.Write(clip.Events.Count);
            foreach (var e in clip.Events)
            {
                w.Write(e.time); w.Write(e.functionName); w.Write(e.stringParameter); w.Write(e.floatParameter); w.Write(e.intParameter);
            }
        }
        return ms.ToArray();
    }

    public static AnimationClip Read(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, false), Encoding.UTF8);
        if (r.ReadUInt32() != Magic) throw new InvalidDataException("not clip data");
        ushort version = r.ReadUInt16();
        if (version != Version) throw new InvalidDataException($"unsupported clip data version {version}");
        // Constructor arguments and initializers run in textual order, so reordering them would
        // read the wrong fields.
        var clip = new AnimationClip(r.ReadString()) { Length = r.ReadSingle(), FrameRate = r.ReadSingle(), WrapMode = (WrapMode)r.ReadInt32() };
        // The 6 is a lower bound: a curve with empty strings and no keys takes 3 + 2 + 4 = 9
        // bytes.
        int curves = MeshSerializer.Count(r, 6);
        for (int i = 0; i < curves; i++)
        {
            string path = r.ReadString(), type = r.ReadString(), prop = r.ReadString();
            var curve = new AnimationCurve { PreWrapMode = (WrapMode)r.ReadByte(), PostWrapMode = (WrapMode)r.ReadByte() };
            // A key is four floats, 16 bytes; with 40 bytes left, 2 keys pass and 3 are refused.
            int keys = MeshSerializer.Count(r, 16);
            for (int k = 0; k < keys; k++) curve.AddKey(new Keyframe(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            clip.SetCurve(path, type, prop, curve);
        }
        int events = MeshSerializer.Count(r, 12);
        for (int i = 0; i < events; i++)
            clip.AddEvent(new AnimationEvent(r.ReadSingle(), r.ReadString(), r.ReadString()) { floatParameter = r.ReadSingle(), intParameter = r.ReadInt32() });
        return clip;
    }
}
