// A widget that can show part of itself (a filled sprite).
using Engine;

namespace Toolkit;

/// <summary>A widget that can show part of itself (a filled sprite).</summary>
public interface IFillable
{
    void SetFill(float amount, UIProgressBar.FillDirection direction);
}
