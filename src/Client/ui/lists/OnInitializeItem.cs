// The wrap-content list's item callback: the child's object, its place in the child list and the
// data entry it now shows.
using Engine;

namespace Client.UI;

public delegate void OnInitializeItem(GameObject go, int wrapIndex, int realIndex);
