// Where a stretched full-screen quad lives: in the scene, or in the interface (sized by the
// interface root's scale).
namespace Client.Effects;

public enum SceneType
{
    OnScene = 0,
    OnUI = 1,
}
