// Mixes the transform tracks of several weighted clip samples onto a target.
using System.Numerics;

namespace Engine;

/// <summary>Mixes the transform tracks of several weighted clip samples onto a target.</summary>
public sealed class PoseMixer
{
    sealed class Acc
    {
        public Vector3 Pos, Scale, BasePos, BaseScale;
        public Quaternion Rot, BaseRot;
        public float PosW, RotW, ScaleW;
        public bool RotFirst = true;
    }

    readonly Dictionary<string, Acc> _acc = [];
    readonly List<string> _order = [];

    public void Begin()
    {
        foreach (var a in _acc.Values) { a.Pos = a.Scale = Vector3.Zero; a.Rot = default; a.PosW = a.RotW = a.ScaleW = 0; a.RotFirst = true; }
        _order.Clear();
    }

    /// <summary>Adds one clip sampled at <paramref name="time"/> with <paramref name="weight"/> (weights of one mix should add up to at most 1).</summary>
    public void Add(IAnimationTarget target, AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f) return;
        var tracks = clip.TransformTracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (!_acc.TryGetValue(track.Path, out var a))
            {
                a = new Acc();
                _acc[track.Path] = a;
            }
            if (!_order.Contains(track.Path))
            {
                if (!target.TryGetLocal(track.Path, out a.BasePos, out a.BaseRot, out a.BaseScale)) continue;
                _order.Add(track.Path);
            }
            Vector3 p = a.BasePos, s = a.BaseScale;
            Quaternion r = a.BaseRot;
            track.Sample(time, ref p, ref r, ref s);
            if (track.HasPosition) { a.Pos += p * weight; a.PosW += weight; }
            if (track.HasScale) { a.Scale += s * weight; a.ScaleW += weight; }
            if (track.HasRotation) { a.Rot = AnimationBlend.AddRotation(a.Rot, r, weight, a.RotFirst); a.RotFirst = false; a.RotW += weight; }
        }
    }

    /// <summary>Writes the mix; where the weights add up to less than 1 the current value makes up the rest.</summary>
    public void Apply(IAnimationTarget target)
    {
        foreach (var path in _order)
        {
            var a = _acc[path];
            Vector3 pos = a.BasePos, scale = a.BaseScale;
            Quaternion rot = a.BaseRot;
            if (a.PosW > 0f) pos = a.PosW >= 1f ? a.Pos / a.PosW : a.Pos + a.BasePos * (1f - a.PosW);
            if (a.ScaleW > 0f) scale = a.ScaleW >= 1f ? a.Scale / a.ScaleW : a.Scale + a.BaseScale * (1f - a.ScaleW);
            if (a.RotW > 0f)
            {
                var sum = a.Rot;
                if (a.RotW < 1f) sum = AnimationBlend.AddRotation(sum, a.BaseRot, 1f - a.RotW, false);
                rot = AnimationBlend.FinishRotation(sum);
            }
            target.SetLocal(path, pos, rot, scale, a.PosW > 0f, a.RotW > 0f, a.ScaleW > 0f);
        }
    }
}
