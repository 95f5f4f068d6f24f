// The recycling list's item callback: a data index (or -1 for an item going back to the pool)
// and the item's scene node.
using Engine;

namespace Client.UI;

public delegate void DelegateHandler(int count, Transform item);
