// The scene grey-out's threshold as a grey tween's amount.
using Client.Core.Services;

namespace Client.Effects;

public sealed class SceneGreyAmount(CSceneGrey grey) : IGreyAmount
{
    public float Amount { get => grey.volume; set => grey.volume = value; }
    public bool Enabled { get => grey.Enabled; set => grey.Enabled = value; }
    public Engine.Component Component => grey;
}
