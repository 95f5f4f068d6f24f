// The widgets on their own: no gate, and events go nowhere.
namespace Toolkit;

public sealed class NoWidgetHooks : IWidgetHooks;
