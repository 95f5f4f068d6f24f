// Where sampled poses go: the player asks for the current local values of a path and writes the
// blended result back. The component wrappers map paths onto transforms; tests use a dictionary.
using System.Numerics;

namespace Engine;

public interface IAnimationTarget
{
    /// <summary>The current local position, rotation and scale at a path; false when nothing is there.</summary>
    bool TryGetLocal(string path, out Vector3 position, out Quaternion rotation, out Vector3 scale);

    /// <summary>Writes the channels flagged as animated.</summary>
    void SetLocal(string path, Vector3 position, Quaternion rotation, Vector3 scale, bool hasPosition, bool hasRotation, bool hasScale);
}
