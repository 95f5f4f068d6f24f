// One after-image of a ghost trail: the baked pose, where the model stood, its own material copy,
// and how long it has been drawn and faded.
using System.Numerics;
using Engine;

namespace Client.Effects;

public class PelmoraGhostItem
{
    public Mesh Mesh;
    public Matrix4x4 Matrix;
    public Material Mat;
    public float Age;
    public float FadeLerp;
    public float Alpha = 1f;

    public PelmoraGhostItem(Mesh mesh, Matrix4x4 matrix, Material mat)
    {
        Mesh = mesh;
        Matrix = matrix;
        Mat = mat;
    }
}
