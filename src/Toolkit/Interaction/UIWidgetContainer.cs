// Base of the widgets' controllers (bars, buttons...), for type checks.
using Engine;

namespace Toolkit;

/// <summary>Base of the widgets' controllers (bars, buttons...), for type checks.</summary>
public abstract class UIWidgetContainer : Behaviour { }
