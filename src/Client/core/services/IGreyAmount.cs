// A grey effect as the grey tweens drive it: its amount, whether it is on, and the component.
namespace Client.Core.Services;

public interface IGreyAmount
{
    float Amount { get; set; }
    bool Enabled { get; set; }
    Engine.Component Component { get; }
}
