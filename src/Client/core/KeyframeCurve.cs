// A keyframed curve: keys of time, value and in/out tangents, evaluated as cubic Hermite
// segments between neighbouring keys and held at the first and last value outside them.
// Kept sorted by time as keys are added.
public sealed class KeyframeCurve
{
    public struct Key
    {
        public float time, value, inTangent, outTangent;
        public Key(float time, float value, float inTangent, float outTangent)
        {
            this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
        }
    }

    readonly List<Key> m_keys = [];

    public int length => m_keys.Count;
    public Key this[int index] => m_keys[index];

    /// <summary>Adds a key in time order (after any key with the same time).</summary>
    public void AddKey(Key key)
    {
        int i = m_keys.Count;
        while (i > 0 && m_keys[i - 1].time > key.time) i--;
        m_keys.Insert(i, key);
    }

    public float Evaluate(float t)
    {
        int n = m_keys.Count;
        if (n == 0) return 0f;
        if (t <= m_keys[0].time) return m_keys[0].value;
        if (t >= m_keys[n - 1].time) return m_keys[n - 1].value;
        int i = 1;
        while (m_keys[i].time < t) i++;
        Key a = m_keys[i - 1], b = m_keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
