// The grey camera's amount as a grey tween's amount.
using Client.Core.Services;

namespace Client.Effects;

public sealed class CameraGreyAmount(CCameraGrey grey) : IGreyAmount
{
    public float Amount { get => grey.grayScaleAmount; set => grey.grayScaleAmount = value; }
    public bool Enabled { get => grey.Enabled; set => grey.Enabled = value; }
    public Engine.Component Component => grey;
}
